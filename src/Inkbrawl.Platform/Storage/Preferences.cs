/*
 * Holds each preference in memory as invariant-culture text plus a kind, and maps that to and from
 * one flat JSON object. The constructor loads the file, getters parse the text on demand, and
 * setters replace the entry and mark the store dirty. Changes reach the disk only through Save,
 * which DeleteAll calls itself; after other changes the caller must do so.
 */
using System.Globalization;
using System.Text.Json;

namespace Inkbrawl.Platform;

/// <summary>
/// Key-value preferences (string, int, float) kept in a JSON file in the data folder. Values are held in memory;
/// <see cref="Save"/> writes them (atomically, through a temporary file). A file that cannot be read is set aside
/// with a log line and the store starts empty.
/// </summary>
public sealed class Preferences
{
    readonly string path;
    readonly Logger log;
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory may differ from the file; cleared only after the new file is in place, so
    /// a failed save is tried again by the next call.
    /// </summary>
    bool dirty;

    enum Kind { String, Int, Float }

    /// <summary>
    /// Kind only decides which JSON type Save writes. Getters ignore it: an int stored as 5 reads
    /// as "5" through GetString, and the string "12" reads as 12 through GetInt.
    /// </summary>
    readonly record struct Entry(Kind Kind, string Text);

    readonly IWallClock? clock;

    /// <summary>
    /// The fields must be set before Load, which uses all three when it sets a damaged file aside.
    /// </summary>
    public Preferences(string path, Logger log, IWallClock? clock = null)
    {
        this.path = path;
        this.log = log;
        this.clock = clock;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) ? e.Text : defaultValue;

    /// <summary>
    /// Text that is no whole number in int range, such as "2.5", gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The number stored under the key; the default when there is none or it is not finite ("NaN" as text).</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
        && float.IsFinite(v) ? v : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? ""));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Only finite numbers are stored (JSON has no NaN or infinity); any other value is refused with a log line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"Preference {key} not set: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }
        // "R" gives text that parses back to the same float.
        Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    }

    void Set(string key, Entry e)
    {
        values[key] = e;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
        Save();
    }

    /// <summary>Writes the store if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            var doc = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (k, e) in values)
                doc[k] = e.Kind switch
                {
                    Kind.Int => int.Parse(e.Text, CultureInfo.InvariantCulture),
                    Kind.Float => double.Parse(e.Text, CultureInfo.InvariantCulture),
                    _ => e.Text,
                };
            // The complete text goes to a neighbouring file first, so a failure while writing
            // leaves the previous preferences untouched.
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(fs, doc, new JsonSerializerOptions { WriteIndented = true });
                // Forces the bytes to disk before the rename puts them under the real name.
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            dirty = false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Error($"Preferences not saved to {path}: {ex.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        string problem;
        var text = DamagedFile.ReadBounded(path, DamagedFile.MaxStoreBytes, out problem);
        // TryRead runs only when there is text, so a reason given by ReadBounded is not
        // overwritten.
        if (text is not null && TryRead(text, out problem)) return;
        // Reading can fail part-way, for instance on a string with an invalid escape, after
        // earlier entries were stored; those are dropped too.
        values.Clear();
        var aside = DamagedFile.SetAside(path, DamagedFile.Stamp(path, clock));
        log.Error($"Preferences file {path} unreadable ({problem}); moved to {aside}, starting empty.");
    }

    bool TryRead(string text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Booleans, nulls, arrays and objects match no case and are skipped, so the next
                // write leaves them out. For a repeated name the later usable value wins.
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[p.Name] = new Entry(Kind.String, p.Value.GetString() ?? "");
                        break;
                    // 5 is kept as an int; 5.0 or 3000000000 falls through to the float case.
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i) && !p.Value.GetRawText().Contains('.', StringComparison.Ordinal):
                        values[p.Name] = new Entry(Kind.Int, i.ToString(CultureInfo.InvariantCulture));
                        break;
                    case JsonValueKind.Number:
                        // 1e39 fits a double but becomes infinity as a float, so it is not stored.
                        float f = p.Value.TryGetDouble(out var d) ? (float)d : float.NaN;
                        if (float.IsFinite(f)) values[p.Name] = new Entry(Kind.Float, f.ToString("R", CultureInfo.InvariantCulture));
                        else log.Warning($"Preference {p.Name} in {path} is beyond the range of a number the game keeps; its default applies.");
                        break;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }
}
