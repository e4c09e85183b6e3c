/*
 * Turns a recorded battle into compressed bytes and back. Write serialises and packs; TryLoad
 * reads the file and hands its bytes to TryRead, which unpacks, parses, compares format and build,
 * and then lets Check test the values. The first step that fails ends the reading with its reason
 * in problem, and data is then an empty ReplayData. BattleRecorder uses Build, TunableKey and
 * FormatHash when it fills a replay, so these must stay in step with the checks here.
 */
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;

namespace Inkbrawl.Game.Replay;

/// <summary>
/// The replay file: a gzip-compressed JSON <see cref="ReplayData"/>. Reading checks everything before a battle is
/// built from it: a file of another format or another game build, or one that is damaged, is refused with a
/// sentence a player can read, never played wrong.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// TryRead accepts this exact number only, so raising it refuses files written with the earlier
    /// one.
    /// </summary>
    public const int Format = 1;
    public const string Extension = ".inkreplay";

    // Far above any real battle: a two-minute battle in a window is about 30 kB unpacked.
    const int MaxUnpackedBytes = 8 << 20;
    const int MaxFrames = 60 * 60 * 60;
    const int MaxPieces = 1000;
    const int MaxLayoutChars = 64 * 1024;

    /// <summary>
    /// Shared by writing and reading. With RespectNullableAnnotations an explicit null for a
    /// non-nullable property, such as "driver": null, raises a JsonException, so Check can read its
    /// Length. An absent key raises nothing and leaves the property's default, which Check then
    /// judges.
    /// </summary>
    static readonly JsonSerializerOptions json = new()
    {
        RespectNullableAnnotations = true,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
    };

    /// <summary>
    /// The game's build as a replay sees it: the release version and build number. A build plays every battle of
    /// its own build the same; a development commit that changes play keeps the build, so the committed replays
    /// show the change as a different hash rather than being refused.
    /// </summary>
    public static string Build { get; } = ReadBuild();

    static string ReadBuild()
    {
        var assembly = typeof(ReplayFile).Assembly;
        // For example, version 1.4.2 with build number 57 gives "1.4.2+57"; without the metadata
        // the number stays 0. TryRead compares the whole string, so a change in either part
        // refuses earlier replays.
        string version = assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
        string number = "0";
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "BuildNumber" && !string.IsNullOrEmpty(a.Value)) number = a.Value;
        return version + "+" + number;
    }

    public static byte[] Write(ReplayData data)
    {
        var text = JsonSerializer.SerializeToUtf8Bytes(data, json);
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before ToArray, since its last bytes are written
        // only on closing; leaveOpen keeps packed open past that.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gzip.Write(text);
        return packed.ToArray();
    }

    /// <summary>Reads a replay file; false with the reason when it cannot or must not be played.</summary>
    public static bool TryLoad(string path, out ReplayData data, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            data = new ReplayData();
            problem = $"The replay \"{path}\" cannot be read: {ex.Message}";
            return false;
        }
        return TryRead(bytes, out data, out problem);
    }

    /// <summary>Reads the bytes of a replay file; false with the reason when it cannot or must not be played.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out ReplayData data, out string problem)
    {
        data = new ReplayData();
        if (!TryUnpack(bytes, out var text, out problem)) return false;
        ReplayData? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ReplayData>(text, json);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = "This replay file is damaged (" + ex.Message + "); it is not played.";
            return false;
        }
        if (parsed is null)
        {
            problem = "This replay file is damaged (it holds no replay); it is not played.";
            return false;
        }
        // Format and build first: a newer file may well look damaged to this reader.
        if (parsed.format != Format)
        {
            problem = $"This replay has format {parsed.format}; this game reads format {Format} only, so it is not played.";
            return false;
        }
        if (parsed.build != Build)
        {
            problem = $"This replay was recorded by Inkbrawl {Shown(parsed.build)}; this is Inkbrawl {Build}, which may play it differently, so it is not played.";
            return false;
        }
        var fault = Check(parsed);
        if (fault is not null)
        {
            problem = "This replay file is damaged (" + fault + "); it is not played.";
            return false;
        }
        // Assigned only after the checks have passed, so a refused replay never reaches the
        // caller.
        data = parsed;
        problem = "";
        return true;
    }

    /// <summary>
    /// An empty or overlong build from the file is not quoted; the sentence then reads "recorded by
    /// Inkbrawl of another build".
    /// </summary>
    static string Shown(string build) => build.Length is > 0 and <= 40 ? build : "of another build";

    static bool TryUnpack(ReadOnlySpan<byte> bytes, out byte[] text, out string problem)
    {
        text = [];
        // These two bytes open every gzip stream. The length is tested first, so an empty or
        // one-byte file is refused here instead of failing on the index.
        if (bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b)
        {
            problem = "This file is not an Inkbrawl replay (it is not compressed as one); it is not played.";
            return false;
        }
        try
        {
            using var input = new MemoryStream(bytes.ToArray(), writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the block is written, so output never exceeds 8,388,608 bytes
                // however far a small file would expand; exactly that many still passes.
                if (output.Length + read > MaxUnpackedBytes)
                {
                    problem = "This replay file is damaged (it unpacks to more than a replay can hold); it is not played.";
                    return false;
                }
                output.Write(buffer, 0, read);
            }
            text = output.ToArray();
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            problem = "This replay file is damaged (" + ex.Message + "); it is not played.";
            return false;
        }
    }

    /// <summary>The first thing wrong with a parsed replay, or null.</summary>
    static string? Check(ReplayData d)
    {
        if (d.level is < 1 or > 1_000_000) return "level out of range";
        // -1 is what BattleRecorder stores when it has no manager to ask for the arena.
        if (d.arena is < -1 or > 2) return "arena out of range";
        if (d.driver.Length is 0 or > 40) return "no driver name";
        // BattleRecorder.ToState indexes four words, so a shorter array would throw there.
        if (d.buildRandom.Length != 4 || d.battleRandom.Length != 4) return "random state incomplete";
        if (CheckLayout(d.playerLayout) is { } p) return "player layout: " + p;
        if (CheckLayout(d.enemyLayout) is { } e) return "enemy layout: " + e;
        foreach (var (key, value) in d.upgrades)
        {
            // TryParse also takes numbers: "2" would parse as Healty. Comparing the parsed value's
            // name with the key refuses that spelling.
            if (!Enum.TryParse<UpgradeType>(key, ignoreCase: false, out var type) || type.ToString() != key) return $"unknown upgrade \"{Cut(key)}\"";
            if (value is < 0 or > 100_000) return "upgrade level out of range";
        }
        if (d.usable.Count > 8) return "too many equipment kinds";
        foreach (var (key, names) in d.usable)
        {
            if (!Enum.TryParse<EquipmentType>(key, ignoreCase: false, out var type) || type.ToString() != key) return $"unknown equipment kind \"{Cut(key)}\"";
            if (names.Length > 200) return "too much equipment";
            foreach (var n in names) if (n.Length is 0 or > 100) return "equipment name unusable";
        }
        foreach (var (key, value) in d.tunables)
        {
            if (ResolveTunable(key) is null) return $"unknown tunable \"{Cut(key)}\"";
            if (!float.IsFinite(value)) return "tunable value not a number";
        }
        var c = d.clock;
        if (!double.IsFinite(c.time) || !double.IsFinite(c.fixedTime) || c.time < 0 || c.fixedTime < 0
            || !Finite(c.accumulator, 0f, 1f) || !Finite(c.deltaTime, 0f, 100f) || !Finite(c.unscaledDeltaTime, 0f, 1f)
            || !Finite(c.frameTimeScale, 0f, 100f) || !Finite(c.timeScale, 0f, 100f))
            return "clock out of range";
        // Three values a piece: x, y and hit points. Seven values are refused, which keeps i + 2
        // in range below; an empty array passes, and 3,000 values are the most.
        if (d.body.Length % 3 != 0 || d.body.Length > MaxPieces * 3) return "body pieces incomplete";
        for (int i = 0; i < d.body.Length; i += 3)
            if (!Finite(d.body[i], -1000f, 1000f) || !Finite(d.body[i + 1], -1000f, 1000f) || !Finite(d.body[i + 2], 0f, 1e6f))
                return "body piece out of range";
        if (d.frames.Count == 0) return "no frames";
        long frames = 0;
        foreach (var r in d.frames)
        {
            if (r.n < 1) return "empty run of frames";
            if (r.s is < 0 or > 2) return "unknown drive direction";
            if (!Finite(r.dt, 0f, 1f) || !Finite(r.ts, 0f, 100f)) return "frame time out of range";
            // The sum is a long tested after each run, so large counts cannot wrap round: a run of
            // 2,000,000,000 frames is refused at once.
            frames += r.n;
            if (frames > MaxFrames) return "more frames than a battle can have";
        }
        if (d.outcome is not ("victory" or "defeat" or "draw")) return "unknown outcome";
        if (d.steps < 0) return "negative step count";
        // AllowHexSpecifier alone permits no sign, 0x prefix or spaces; sixteen digits is the
        // width FormatHash writes.
        if (d.replayHash.Length != 16 || !ulong.TryParse(d.replayHash, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            return "hash unreadable";
        if (!double.IsFinite(d.battleSeconds) || d.battleSeconds < 0) return "battle length out of range";
        return null;
    }

    static string? CheckLayout(ReplayLayout layout)
    {
        if (layout.name.Length is 0 or > 100) return "no name";
        // Bounded before parsing, so LayoutData gets at most 65,536 characters. Its own error text
        // becomes the fault, and Check puts the side in front.
        if (layout.text.Length is 0 or > MaxLayoutChars) return "no text";
        return LayoutData.TryParse(layout.text, out _, out var error) ? null : error;
    }

    /// <summary>
    /// Both bounds are included; NaN and the infinities fail.
    /// </summary>
    static bool Finite(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    /// <summary>
    /// Keeps text from the file short inside a message: a 50-character key shows its first 40 and
    /// an ellipsis.
    /// </summary>
    static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The tuning-panel parameter a replay key ("Class.field") names, or null.</summary>
    public static StaticParameter? ResolveTunable(string key)
    {
        // Splits at the first dot: "Shield.power" gives "Shield" and "power". No dot gives -1 and
        // a leading dot 0, and both return null before any slicing.
        int dot = key.IndexOf('.');
        return dot <= 0 ? null : StaticParameters.Resolve(key[..dot], key[(dot + 1)..]);
    }

    /// <summary>
    /// ResolveTunable takes this key apart again, so the separator must change in both.
    /// </summary>
    public static string TunableKey(StaticParameter p) => p.ClassName + "." + p.FieldName;

    /// <summary>
    /// Pads to sixteen lower-case digits, so 255 gives 00000000000000ff; Check refuses a hash of
    /// another length.
    /// </summary>
    public static string FormatHash(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}
