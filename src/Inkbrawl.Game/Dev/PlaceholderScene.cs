/*
 * Builds a small test scene in code and wires it to one controller component. Build creates the
 * camera, backdrop, pointer line, confetti emitter and card first, then hands the parts that react
 * to PlaceholderController. From there two paths run: the button's click event leads to OnClick
 * for the count, sound, log and burst, while Update refreshes the pointer line from a fixed buffer
 * of recent points. The controller accepts null references; a missing one only drops the reactions
 * that depend on it.
 */
using System.Globalization;
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Dev;

/// <summary>
/// The "Placeholder" developer scene: proves drawing, UI and input without the match. A button counts its clicks
/// and pops confetti, a marker line follows the pointer while it is held, and the labels read in English and Chinese.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(Engine engine)
    {
        var camGo = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 5;
            c.backgroundColor = Color.FromHex("#8FD3F4");
        });

        var sky = new GameObject(engine, "Sky");
        sky.AddComponent<SpriteRenderer>(s =>
        {
            // The height of 10 matches the camera's view, which with an orthographic size of 5
            // spans y from -5 to 5; a larger camera size needs a taller sky.
            s.sprite = Sprite.VerticalGradient("Sky", Color.FromHex("#CDEFFF"), Color.FromHex("#5BB8F0"), new Vector2(40, 10));
            s.sortingOrder = -100;
        });

        var hills = new GameObject(engine, "Hills");
        // Centred at -4.2 with height 3, the strip spans y from -5.7 to -2.7, so its rounded lower
        // corners stay below the view's bottom edge at -5.
        hills.transform.position = new Vector3(0, -4.2f, 0);
        hills.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.RoundedRectangle;
            s.size = new Vector2(40, 3);
            s.cornerRadius = 0.6f;
            s.color = Color.FromHex("#6CCB5F");
            s.gradientTopColor = Color.FromHex("#9BE27E");
            s.outlineColor = Color.ink;
            s.outlineWidth = 0.06f;
            s.sortingOrder = -50;
        });

        // A few glossy balloons: the body pieces' look.
        AddBalloon(engine, new Vector2(-7.4f, -1.8f), 0.9f, Color.FromHex("#FF9F1C"));
        AddBalloon(engine, new Vector2(-6.1f, -2.05f), 0.65f, Color.FromHex("#FFC94D"));
        AddBalloon(engine, new Vector2(6.2f, -2.0f), 0.7f, Color.FromHex("#5C7CFA"));
        AddBalloon(engine, new Vector2(7.5f, -1.7f), 1.0f, Color.FromHex("#8E6CEF"));

        var trail = new GameObject(engine, "Pointer Line");
        var line = trail.AddComponent<LineRenderer>(l =>
        {
            // The controller passes points oldest first, so the start values style the tail (thin
            // and faint) and the end values the newest point under the pointer.
            l.startWidth = 0.16f;
            l.endWidth = 0.34f;
            l.startColor = Color.FromHex("#2D2A32").WithAlpha(0.35f);
            l.endColor = Color.FromHex("#2D2A32");
            l.sortingOrder = 20;
        });

        var fx = new GameObject(engine, "Confetti");
        var confetti = fx.AddComponent<ParticleEmitter>(p =>
        {
            // These three switches keep the emitter silent on its own; particles come only from
            // the Emit call in OnClick.
            p.playOnAwake = false;
            p.loop = false;
            p.emissionEnabled = false;
            p.startLifetime = new ParticleRange(0.6f, 1.1f);
            p.startSpeed = new ParticleRange(3, 7);
            p.startSize = new ParticleRange(0.12f, 0.24f);
            p.startSpin = new ParticleRange(-360, 360);
            p.startColor = Color.FromHex("#FF5D8F");
            p.startColor2 = Color.FromHex("#FFD43B");
            // Particles keep their full colour for 70% of their life and then fade out, so one
            // living 1 second fades during its last 0.3 seconds.
            p.colorOverLifetime = new Gradient([0f, 0.7f, 1f], [Color.white, Color.white, Color.white.WithAlpha(0)]);
            p.gravityModifier = 0.8f;
            p.spreadAngle = 120;
            p.particleShape = ParticleShape.Square;
            p.sortingOrder = 30;
        });

        var canvas = UiBuilder.Canvas("Canvas", engine: engine);
        var root = canvas.transform;
        var panel = UiBuilder.Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(720, 400));
        UiBuilder.Label(panel.transform, "Title", "Inkbrawl", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(660, 80), 64, color: Color.FromHex("#E8590C")).bold = true;
        UiBuilder.Label(panel.transform, "English", "Draw with the mouse, then press the button!",
            new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(660, 44), 30);
        UiBuilder.Label(panel.transform, "Chinese", "按住鼠标画线，然后点击按钮！",
            new Vector2(0.5f, 1), new Vector2(0, -178), new Vector2(660, 44), 30);
        var counter = UiBuilder.Label(panel.transform, "Counter", "", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(660, 40), 28, color: Color.FromHex("#495057"));
        var button = UiBuilder.Button(panel.transform, "Button", "Click me · 点我", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(340, 84));
        UiBuilder.Label(root, "Languages", "English · 中文 · 日本語 · 한국어", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(800, 40), 26, color: Color.white)
            .outlineColor = Color.ink;

        var controller = new GameObject(engine, "Placeholder");
        var pop = controller.AddComponent<AudioSource>(a => a.clip = Pop());
        // Comes last because it needs the objects made above. Awake reads button and counter, so
        // both must be assigned by then, or no click is heard and the label stays blank.
        controller.AddComponent<PlaceholderController>(c =>
        {
            c.pop = pop;
            c.line = line;
            c.confetti = confetti;
            c.counter = counter;
            c.button = button;
        });
    }

    /// <summary>A short falling "pop": a sine sweep with a quick decay.</summary>
    static AudioClip Pop()
    {
        const int rate = 44100;
        // Integer arithmetic gives 5292 samples, which is 0.12 seconds at 44100 per second.
        var samples = new float[rate * 12 / 100];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float freq = 720f - 3600f * t;
            // The phase is summed sample by sample because the pitch changes, from 720 Hz down to
            // about 288 Hz at the end. Computing sin(2π · freq · t) directly would make the heard
            // pitch fall twice as fast.
            phase += 2 * Math.PI * freq / rate;
            // The decay brings the level from 0.6 to about 0.013 by the last sample, so the clip
            // ends without an audible click.
            samples[i] = (float)Math.Sin(phase) * MathF.Exp(-t * 32f) * 0.6f;
        }
        return new AudioClip("Pop", samples, rate);
    }

    /// <summary>
    /// Callers pick the height so that the balloon rests on the hills' top edge: centre minus
    /// radius is -2.7 in each call, for example -1.8 - 0.9.
    /// </summary>
    static void AddBalloon(Engine engine, Vector2 at, float radius, Color color)
    {
        var go = new GameObject(engine, "Balloon");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Circle;
            s.radius = radius;
            s.color = color;
            s.outlineWidth = 0.07f;
            s.highlightColor = Color.white.WithAlpha(0.75f);
            s.shadowColor = new Color(0.05f, 0.1f, 0.05f, 0.35f);
            s.shadowOffset = new Vector2(0.1f, -0.16f);
            s.shadowSoftness = 0.3f;
        });
    }
}

/// <summary>Counts the button's clicks and keeps the pointer line under the finger.</summary>
public sealed class PlaceholderController : Behaviour
{
    public LineRenderer? line;
    public ParticleEmitter? confetti;
    public Text? counter;
    public Button? button;
    public AudioSource? pop;

    const int TrailLength = 48;
    /// <summary>
    /// Points in world space, oldest first; only the first trailCount entries are valid, and
    /// whatever lies behind them is stale.
    /// </summary>
    readonly Vector3[] trail = new Vector3[TrailLength];
    int trailCount;

    public int clicks { get; private set; }

    protected override void Awake()
    {
        button?.onClick.AddListener(OnClick);
        // Fills the label, which Build creates empty, with a zero count before the first click.
        ShowCount();
    }

    void OnClick()
    {
        clicks++;
        ShowCount();
        pop?.PlayOneShot(pop.clip!);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Placeholder clicks: {clicks}"));
        // The burst needs a main camera to place it; without one the click still counts, sounds
        // and is logged.
        if (confetti is not null && button is not null && Camera.main is { } cam)
        {
            var r = button.rectTransform.GetScreenRect();
            // The depth of 10 is the distance from the camera at z = -10 to the plane z = 0 where
            // the scene is drawn.
            var w = cam.ScreenToWorldPoint(new Vector3(r.center.X, r.yMax, 10));
            confetti.transform.position = new Vector3(w.X, w.Y, 0);
            confetti.Emit(40);
        }
    }

    void ShowCount() => counter?.text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {clicks} · 点击次数：{clicks}");

    protected override void Update()
    {
        if (line is null) return;
        var cam = Camera.main;
        if (cam is not null && Input.touchCount > 0 && Input.GetTouch(0).phase != TouchPhase.Ended)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(Input.GetTouch(0).position, 10));
            var at = new Vector3(p.X, p.Y, 0);
            // A point is stored only after moving more than 0.05 units, so a pointer held still
            // does not fill the buffer with copies of one spot.
            if (trailCount == 0 || Vector3.Distance(trail[trailCount - 1], at) > 0.05f)
            {
                if (trailCount == TrailLength)
                {
                    // A full buffer drops its oldest point by shifting the other 47 down, which
                    // frees the last slot for the new one.
                    Array.Copy(trail, 1, trail, 0, TrailLength - 1);
                    trailCount--;
                }
                trail[trailCount++] = at;
            }
        }
        else if (trailCount > 0)
        {
            // The line shrinks back towards the last point once the pointer lifts.
            Array.Copy(trail, 1, trail, 0, trailCount - 1);
            // One point goes per frame, so a full trail takes 48 frames to vanish; with a single
            // point left the copy moves nothing and the count reaches 0.
            trailCount--;
        }
        // Runs on every frame that has a line, including the one where the count reaches 0, so the
        // last point is cleared from the screen too.
        line.positionCount = trailCount;
        line.SetPositions(trail.AsSpan(0, trailCount));
    }
}
