/*
 * Converts a vehicle layout to and from compact JSON text. ToJson streams the fields through the
 * Write helpers into a byte buffer, while TryParse first checks that every name in Keys is present
 * and then fills a new object through the Read helpers. Those helpers report bad values by
 * throwing FormatException, which TryParse turns into a false result and a message, so callers get
 * an error text rather than an exception for a malformed layout. A field added here has to be
 * added to Keys, ToJson and TryParse together.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Where a vehicle's fixed pieces go. The JSON form has the eight keys below, in this order, without white space;
/// a point is {"x":..,"y":..,"z":..}. Readers accept any key order and any number form.
/// </summary>
[Serializable]
public sealed class LayoutData
{
    /// <summary>Ready-made body units; empty when the player draws the body.</summary>
    public Vector3[] points = [];
    /// <summary>
    /// One point for the whole wheel group, which the assembler instantiates here as a single item
    /// and then searches for its wheels.
    /// </summary>
    public Vector3 wheel;
    public Vector3 driver;

    /// <summary>0 none, 1 a short sharp weapon, 2 a long sharp weapon; anything else none.</summary>
    public int driverWeapon;
    /// <summary>
    /// For an enemy vehicle the assembler may put a shooting weapon in one of these slots, so the
    /// list gives positions and does not guarantee the weapon type.
    /// </summary>
    public List<Vector3> longSharpWeapons = new();
    public List<Vector3> shortSharpWeapons = new();
    public List<Vector3> shootingWeapons = new();

    /// <summary>Written by the authoring tool; the assembler places nothing here.</summary>
    public List<Vector3> shields = new();

    /// <summary>
    /// Names are matched case-sensitively, and the order here decides which missing field is
    /// reported first.
    /// </summary>
    static readonly string[] Keys =
        ["points", "wheel", "driver", "driverWeapon", "longSharpWeapons", "shortSharpWeapons", "shootingWeapons", "shields"];

    /// <summary>
    /// Throws ArgumentException if a coordinate is NaN or infinite, because JSON has no number for
    /// those.
    /// </summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        // The block must close before the buffer is read: disposing the writer flushes its pending
        // bytes into the buffer.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            WritePoints(w, "points", points);
            WritePoint(w, "wheel", wheel);
            WritePoint(w, "driver", driver);
            w.WriteNumber("driverWeapon", driverWeapon);
            WritePoints(w, "longSharpWeapons", longSharpWeapons);
            WritePoints(w, "shortSharpWeapons", shortSharpWeapons);
            WritePoints(w, "shootingWeapons", shootingWeapons);
            WritePoints(w, "shields", shields);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a layout text; false with a reason when it is not JSON or lacks or mistypes a field.</summary>
    public static bool TryParse(string? json, out LayoutData data, out string error)
    {
        // Set before any check, so data is non-null even on failure and a caller can read its
        // empty lists.
        data = new LayoutData();
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            // Checked up front because GetProperty throws KeyNotFoundException for an absent name,
            // which the catch clauses below do not cover. Unknown extra keys are ignored.
            foreach (var key in Keys)
                if (!root.TryGetProperty(key, out _))
                {
                    error = $"missing field \"{key}\"";
                    return false;
                }
            data.points = ReadPoints(root, "points").ToArray();
            data.wheel = ReadPoint(root.GetProperty("wheel"), "wheel");
            data.driver = ReadPoint(root.GetProperty("driver"), "driver");
            data.driverWeapon = ReadInt(root.GetProperty("driverWeapon"), "driverWeapon");
            data.longSharpWeapons = ReadPoints(root, "longSharpWeapons");
            data.shortSharpWeapons = ReadPoints(root, "shortSharpWeapons");
            data.shootingWeapons = ReadPoints(root, "shootingWeapons");
            data.shields = ReadPoints(root, "shields");
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
        }
        catch (FormatException ex)
        {
            error = ex.Message;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Text that is not valid UTF-16 (a lone surrogate, or its escape in a name) cannot be read as JSON.
            error = ex.Message;
        }
        // Drops whatever was filled in before the exception, so a failed read never hands back
        // half a layout.
        data = new LayoutData();
        return false;
    }

    static void WritePoint(Utf8JsonWriter w, string name, Vector3 p)
    {
        w.WritePropertyName(name);
        WritePoint(w, p);
    }

    static void WritePoint(Utf8JsonWriter w, Vector3 p)
    {
        w.WriteStartObject();
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteNumber("z", p.Z);
        w.WriteEndObject();
    }

    static void WritePoints(Utf8JsonWriter w, string name, IEnumerable<Vector3> list)
    {
        w.WriteStartArray(name);
        foreach (var p in list) WritePoint(w, p);
        w.WriteEndArray();
    }

    /// <summary>
    /// Each item's label carries its index, so a bad second entry is reported as "points[1]".
    /// </summary>
    static List<Vector3> ReadPoints(JsonElement root, string name)
    {
        var e = root.GetProperty(name);
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"field \"{name}\" is not an array");
        var list = new List<Vector3>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(ReadPoint(item, $"{name}[{i++}]"));
        return list;
    }

    static Vector3 ReadPoint(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{what}\" is not a point");
        return new Vector3(ReadFloat(e, "x", what), ReadFloat(e, "y", what), ReadFloat(e, "z", what));
    }

    /// <summary>
    /// The finite check comes after narrowing to float: 1e39 fits a double but becomes infinity as
    /// a float, and is refused.
    /// </summary>
    static float ReadFloat(JsonElement point, string axis, string what)
    {
        if (!point.TryGetProperty(axis, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new FormatException($"\"{what}\" lacks the number \"{axis}\"");
        var f = (float)v.GetDouble();
        if (!float.IsFinite(f)) throw new FormatException($"\"{what}.{axis}\" is out of range");
        return f;
    }

    /// <summary>
    /// TryGetInt32 rejects forms such as 2.0 or 2e0, so those go through double: 2.0 gives 2, while
    /// 1.5 or a value beyond the int range throws.
    /// </summary>
    static int ReadInt(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{what}\" is not a number");
        if (e.TryGetInt32(out var i)) return i;
        var d = e.GetDouble();
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
            throw new FormatException($"\"{what}\" is not an integer: {d.ToString(CultureInfo.InvariantCulture)}");
        return (int)d;
    }
}
