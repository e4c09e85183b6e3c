/*
 * Builds sounds as float arrays by summing decaying oscillators and filtered noise, sample by
 * sample. Reading a public property runs the matching Make method through its Lazy, and later
 * reads return that same array; AudioContent then wraps it in a clip at SampleRate. The one-shot
 * sounds end with Fade and then Normalise, so the final peak is set after the edges are shaped.
 * The music layers notes and drums with helpers that wrap past the end of the buffer, and it skips
 * Fade because a dip at the ends would be heard at each loop.
 */
namespace Inkbrawl.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised from oscillators, noise and envelopes. Samples are made once per process
/// and shared; each engine wraps them in clips of its own (a backend keeps its handles on the clip).
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Buffer lengths and oscillator steps both derive from this, and AudioContent hands it to the
    /// clips, so pitch and duration hold only while all of them use the same value.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Lazy runs its factory once, even with several threads reading, and hands out the same array
    /// each time. Callers must treat the samples as read-only, or the change reaches later users.
    /// </summary>
    static readonly Lazy<float[]> button = new(MakeButton);
    static readonly Lazy<float[]> coin = new(MakeCoin);
    static readonly Lazy<float[]> explosion = new(MakeExplosion);
    static readonly Lazy<float[]> hitDriver = new(MakeHitDriver);
    static readonly Lazy<float[]> hitWeapon1 = new(MakeHitWeapon1);
    static readonly Lazy<float[]> hitWeapon2 = new(MakeHitWeapon2);
    static readonly Lazy<float[]> victory = new(MakeVictory);
    static readonly Lazy<float[]> music = new(MakeMusic);
    static readonly Lazy<float[]> klaxon = new(MakeKlaxon);
    static readonly Lazy<float[]> countdownTick = new(MakeCountdownTick);

    public static float[] Button => button.Value;
    public static float[] Coin => coin.Value;
    /// <summary>A balloon pop with a low thump under it.</summary>
    public static float[] Explosion => explosion.Value;
    public static float[] HitDriver => hitDriver.Value;
    /// <summary>A bright blade clang.</summary>
    public static float[] HitWeapon1 => hitWeapon1.Value;
    /// <summary>A duller, shorter clank.</summary>
    public static float[] HitWeapon2 => hitWeapon2.Value;
    public static float[] Victory => victory.Value;
    /// <summary>Sixteen seconds of light music whose note tails wrap round, so it loops without a seam.</summary>
    public static float[] Music => music.Value;

    /// <summary>Two rising alarm whoops: the walls start to close in.</summary>
    public static float[] Klaxon => klaxon.Value;

    /// <summary>A short high beep, one per second of the countdown to sudden death.</summary>
    public static float[] CountdownTick => countdownTick.Value;

    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Serves for both durations and start offsets, and the cast drops the fraction: 0.002 s is
    /// 88.2 samples and gives 88.
    /// </summary>
    static int Len(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Small deterministic noise (the game's random source is for gameplay, not for sound design).</summary>
    struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift maps zero to zero, so a zero seed would yield a constant instead of noise.
        /// </summary>
        uint state = seed == 0 ? 1u : seed;

        /// <summary>
        /// Advances the state in place, so keep the struct in a mutable local: a copy would replay
        /// the same sequence.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 24 bits divided by 2^23 give 0 up to just under 2, so the result runs from
            // -1 to just under 1.
            return (state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>
    /// Twelve semitones double the frequency: 0 gives 440 Hz, -12 gives 220 Hz and 3 gives about
    /// 523 Hz.
    /// </summary>
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// Scales in place so the loudest sample lands on the peak. Summed layers may exceed 1 before
    /// this, so anything that changes levels belongs ahead of it.
    /// </summary>
    static void Normalise(float[] s, float peak)
    {
        // The tiny floor keeps the division finite for a silent buffer.
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a click.</summary>
    static void Fade(float[] s, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        // Capping the ramps at the buffer length keeps short clips in bounds. Both ramps start
        // from a factor of 0, so the first and last samples become exactly zero.
        int a = Math.Min(s.Length, Len(inSeconds)), b = Math.Min(s.Length, Len(outSeconds));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    static float[] MakeButton()
    {
        var s = new float[Len(0.09f)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 700f + 900f * MathF.Exp(-t * 60f);
            // The phase is accumulated because the pitch moves, here from 1600 Hz down towards 700
            // Hz. Computing sin(Tau * f * t) with a changing f would bend the pitch wrongly.
            phase += Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 45f);
        }
        Fade(s);
        Normalise(s, 0.6f);
        return s;
    }

    static float[] MakeCoin()
    {
        var s = new float[Len(0.55f)];
        float f1 = Note(14), f2 = Note(19); // B5 then E6: the classic rising pickup
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v;
            if (t < 0.075f) v = Bell(f1, t) * MathF.Exp(-t * 8f);
            else
            {
                // The second note gets its own clock, so its decay starts afresh, and the u * 400
                // ramp lifts it from silence over 2.5 ms.
                float u = t - 0.075f;
                v = Bell(f2, u) * MathF.Exp(-u * 7f) * MathF.Min(1f, u * 400f);
            }
            s[i] = v;
        }
        Fade(s);
        Normalise(s, 0.6f);
        return s;

        static float Bell(float f, float t) =>
            MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * f * 2f * t) + 0.15f * MathF.Sin(Tau * f * 3f * t);
    }

    static float[] MakeExplosion()
    {
        var s = new float[Len(0.45f)];
        var noise = new Noise(7);
        float low = 0, band = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            // Bright snap of the rubber giving way.
            band += (n - band) * 0.55f;
            // band trails the noise, so subtracting it leaves the fast, bright part, which dies to
            // about a third in 11 ms.
            float snap = (n - band) * MathF.Exp(-t * 90f);
            // Dull air rush.
            low += (n - low) * 0.06f;
            // low closes only 6% of the gap per sample, which keeps the slow part of the noise but
            // weakens it; the 2.5 raises it again.
            float rush = low * MathF.Exp(-t * 9f) * 2.5f;
            // Low thump falling in pitch.
            float f = 45f + 120f * MathF.Exp(-t * 25f);
            phase += Tau * f / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 12f);
            s[i] = snap * 0.9f + rush + thump * 0.8f;
        }
        Fade(s, 0.0005f, 0.03f);
        Normalise(s, 0.8f);
        return s;
    }

    static float[] MakeHitDriver()
    {
        var s = new float[Len(0.3f)];
        var noise = new Noise(11);
        float p1 = 0, p2 = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f1 = 90f + 110f * MathF.Exp(-t * 20f);
            float f2 = 380f + 300f * MathF.Exp(-t * 14f);
            p1 += Tau * f1 / SampleRate;
            p2 += Tau * f2 / SampleRate;
            low += (noise.Next() - low) * 0.12f;
            float body = MathF.Sin(p1) * MathF.Exp(-t * 14f);
            float squeak = Triangle(p2) * 0.35f * MathF.Exp(-t * 18f);
            s[i] = body + squeak + low * 1.5f * MathF.Exp(-t * 40f);
        }
        Fade(s, 0.001f, 0.02f);
        Normalise(s, 0.75f);
        return s;
    }

    static float[] MakeKlaxon()
    {
        const float whoop = 0.55f;
        var s = new float[Len(whoop * 2 + 0.1f)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // u runs from 0 to 1 in each whoop and then restarts, taking the pitch from 330 to 660
            // Hz twice.
            float u = t % whoop / whoop;
            // A square-ish horn sweeping up, loud at once and cut at the end of each whoop.
            float f = 330f + 330f * u * u;
            phase += Tau * f / SampleRate;
            float horn = MathF.Tanh(3f * (MathF.Sin(phase) + 0.35f * MathF.Sin(2 * phase)));
            // The test on t silences the last 0.1 s, where the modulo would otherwise begin a
            // third whoop. Within a whoop the level is full after about 14 ms and sags to 0.6.
            float env = t > whoop * 2 ? 0 : MathF.Min(1f, u * 40f) * (1f - 0.4f * u);
            s[i] = horn * env;
        }
        Fade(s, 0.002f, 0.05f);
        Normalise(s, 0.7f);
        return s;
    }

    static float[] MakeCountdownTick()
    {
        var s = new float[Len(0.14f)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += Tau * 988f / SampleRate;
            s[i] = (MathF.Sin(phase) + 0.3f * Triangle(phase * 2)) * MathF.Exp(-t * 22f);
        }
        Fade(s, 0.001f, 0.02f);
        Normalise(s, 0.6f);
        return s;
    }

    /// <summary>
    /// Takes radians like MathF.Sin, but starts at its peak: phase 0 gives 1, a quarter turn 0 and
    /// a half turn -1.
    /// </summary>
    static float Triangle(float phase)
    {
        float x = phase / Tau;
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>
    /// The three spans are read in parallel by index, so decays and gains need at least as many
    /// entries as partials. Partials are in Hz; decays are rates per second, where a larger one
    /// fades sooner.
    /// </summary>
    static float[] Clang(float seconds, ReadOnlySpan<float> partials, ReadOnlySpan<float> decays, ReadOnlySpan<float> gains, uint seed, float noiseDecay)
    {
        var s = new float[Len(seconds)];
        var noise = new Noise(seed);
        float hp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int k = 0; k < partials.Length; k++)
                v += gains[k] * MathF.Sin(Tau * partials[k] * t) * MathF.Exp(-t * decays[k]);
            float n = noise.Next();
            hp += (n - hp) * 0.3f;
            v += (n - hp) * MathF.Exp(-t * noiseDecay) * 0.8f;
            s[i] = v;
        }
        Fade(s, 0.0005f, 0.03f);
        Normalise(s, 0.65f);
        return s;
    }

    static float[] MakeHitWeapon1() => Clang(0.6f,
        [620f, 1475f, 2310f, 3390f, 4620f], [6f, 9f, 13f, 18f, 25f], [1f, 0.7f, 0.5f, 0.35f, 0.2f], 21, 70f);

    static float[] MakeHitWeapon2() => Clang(0.35f,
        [310f, 745f, 1290f, 2010f], [14f, 18f, 24f, 32f], [1f, 0.6f, 0.4f, 0.25f], 33, 45f);

    static float[] MakeVictory()
    {
        var s = new float[Len(1.6f)];
        // C5 E5 G5 then a held C major chord with the octave on top.
        int[] arpeggio = [3, 7, 10];
        for (int k = 0; k < arpeggio.Length; k++)
            AddBrass(s, Note(arpeggio[k]), 0.13f * k, 0.16f, 0.7f);
        // The chord would ring until 0.42 + 1.1 + 0.25 = 1.77 s, past the 1.6 s buffer, so
        // AddBrass cuts it and the closing fade smooths the cut.
        foreach (int n in (int[])[3, 7, 10, 15]) AddBrass(s, Note(n), 0.42f, 1.1f, 0.45f);
        Fade(s, 0.002f, 0.05f);
        Normalise(s, 0.7f);
        return s;
    }

    static void AddBrass(float[] s, float f, float start, float length, float gain)
    {
        int a = Len(start), n = Len(length + 0.25f);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The level sags from 1 to 0.7 over the note, and the release starts from that same
            // 0.7, so there is no jump at t = length.
            float env = MathF.Min(1f, t * 60f) * (t < length ? 1f - 0.3f * t / length : 0.7f * MathF.Exp(-(t - length) * 14f));
            // vib scales the whole elapsed phase rather than the momentary frequency, so the
            // wobble widens the longer a note is held.
            float vib = 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t * 3f);
            float ph = Tau * f * vib * t;
            float v = MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.28f * MathF.Sin(3 * ph) + 0.12f * MathF.Sin(4 * ph);
            s[a + i] += v * env * gain;
        }
    }

    static float[] MakeMusic()
    {
        const float bpm = 120f;
        const int bars = 8;
        float beat = 60f / bpm;
        // Eight bars of four half-second beats make 16 s. The length must stay a whole number of
        // bars for the rhythm to carry across the loop point.
        var s = new float[Len(bars * 4 * beat)];
        // C, A minor, F, G: roots as semitones from A4, chord tones above them.
        int[] roots = [-21, -24, -28, -26];
        // Indexed together with roots by bar % 4, so both need four entries, and the eight bars
        // play the progression twice.
        int[][] chords = [[3, 7, 10], [0, 3, 7], [-4, 0, 3], [-2, 2, 5]];
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float barStart = bar * 4 * beat;
            // Bass on beats 1 and 3, a fifth on 2 and 4.
            for (int b = 0; b < 4; b++)
                AddPluck(s, Note(roots[c] + (b % 2 == 1 ? 7 : 0)), barStart + b * beat, beat * 0.9f, 0.5f, 2);
            // Eighth-note arpeggio of the chord.
            for (int e = 0; e < 8; e++)
            {
                // Even steps use e / 2 and odd steps e, both modulo 3, giving chord indices 0, 1,
                // 1, 0, 2, 2, 0, 1 across a bar.
                int tone = chords[c][(e % 2 == 0 ? e / 2 : e) % 3];
                AddPluck(s, Note(tone), barStart + e * beat / 2, beat * 0.45f, 0.16f, 1);
            }
            // Kick on 1 and 3, hat on the off-beats.
            AddKick(s, barStart, 0.5f);
            AddKick(s, barStart + 2 * beat, 0.4f);
            // The seed differs for each hat, so no two share the same noise burst.
            for (int e = 1; e < 8; e += 2) AddHat(s, barStart + e * beat / 2, 0.08f, (uint)(bar * 8 + e + 1));
        }
        // A simple pentatonic tune over the loop, one note per beat or two.
        (int note, float beats)[] tune =
        [
            (15, 1), (17, 1), (19, 2), (17, 1), (15, 1), (12, 2),
            (15, 1), (12, 1), (10, 2), (12, 1), (10, 1), (7, 2),
            (15, 1), (17, 1), (19, 1), (22, 1), (19, 2), (17, 2),
            (15, 1), (17, 1), (15, 1), (12, 1), (10, 4),
        ];
        // The tune's beats add up to 32, exactly the eight bars; a longer tune would wrap and
        // sound over the opening.
        float at = 0;
        foreach (var (note, beats) in tune)
        {
            AddPluck(s, Note(note), at, beats * beat * 0.85f, 0.22f, 3);
            at += beats * beat;
        }
        Normalise(s, 0.5f);
        return s;
    }

    /// <summary>Adds a note; a tail that runs past the end wraps to the start, which keeps the loop seamless.</summary>
    static void AddPluck(float[] s, float f, float start, float length, float gain, int voice)
    {
        // The extra 0.3 s holds the release. The last bass note starts at 15.5 s and lasts 0.75 s,
        // so its final quarter second lands at the start of the buffer.
        int a = Len(start), n = Len(length + 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // After length the added decay shrinks the note by a factor of about 1800 in 0.3 s, so
            // stopping there leaves no audible step even without a fade.
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * (voice == 2 ? 5f : 7f)) * (t < length ? 1f : MathF.Exp(-(t - length) * 25f));
            float ph = Tau * f * t;
            float v = voice switch
            {
                1 => Triangle(ph) * 0.8f + 0.2f * MathF.Sin(2 * ph),
                2 => MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph),
                _ => MathF.Sin(ph) + 0.2f * MathF.Sin(3 * ph) * MathF.Exp(-t * 6f),
            };
            s[(a + i) % s.Length] += v * env * gain;
        }
    }

    static void AddKick(float[] s, float start, float gain)
    {
        int a = Len(start), n = Len(0.25f);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch drops from 140 Hz towards 50 Hz, hence the running phase.
            phase += Tau * (50f + 90f * MathF.Exp(-t * 30f)) / SampleRate;
            s[(a + i) % s.Length] += MathF.Sin(phase) * MathF.Exp(-t * 16f) * gain;
        }
    }

    static void AddHat(float[] s, float start, float gain, uint seed)
    {
        // The multiplier spreads small neighbouring seeds across 32 bits; being odd, it keeps
        // different seeds different.
        var noise = new Noise(seed * 2654435761u);
        int a = Len(start), n = Len(0.05f);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            // Differencing successive noise samples removes the low end, and the 0.5 brings the
            // result back within -1 to 1.
            s[(a + i) % s.Length] += (x - prev) * 0.5f * MathF.Exp(-t * 90f) * gain;
            prev = x;
        }
    }
}
