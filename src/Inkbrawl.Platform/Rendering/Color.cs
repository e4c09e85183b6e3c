/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and Vector4. Channels
 * are stored as given: the constructor and the arithmetic operators neither clamp nor reject
 * values, so sums and scaled colours may leave 0..1 until ToByte clamps them on the way to bytes
 * or hex. Hex input runs from FromHex through TryParseHex to FromBytes, and output from ToHex
 * through ToBytes to ToByte. Methods return new values, but the fields are public and mutable.
 */
using System.Globalization;
using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>A colour with float channels 0..1 (straight alpha).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;

    /// <summary>The ink colour of outlines.</summary>
    public static Color ink => new(0.13f, 0.11f, 0.16f, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB", "#RRGGBBAA", "RGB" or "#RGBA"; a malformed text throws.</summary>
    public static Color FromHex(string hex)
    {
        if (TryParseHex(hex, out var c)) return c;
        throw new FormatException($"\"{hex}\" is not a colour in hex.");
    }

    /// <summary>
    /// The leading # is optional and digits may be of either case. Null, empty text, another length
    /// or a non-hex character gives false, with color left at transparent black.
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.AsSpan();
        if (s[0] == '#') s = s[1..];
        if (s.Length is 3 or 4)
        {
            Span<byte> v = stackalloc byte[4];
            v[3] = 255;
            for (int i = 0; i < s.Length; i++)
            {
                int n = HexDigit(s[i]);
                if (n < 0) return false;
                // Multiplying by 17 repeats the digit, as 17 is 0x11: 8 becomes 136 (0x88), so
                // "#F80" reads as 255, 136, 0 with the preset alpha of 255.
                v[i] = (byte)(n * 17);
            }
            color = FromBytes(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (s.Length is 6 or 8)
        {
            if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)) return false;
            // Six digits carry no alpha, so they move up one byte and an opaque alpha fills the
            // low one: FF8000 becomes FF8000FF, and both lengths unpack alike.
            if (s.Length == 6) n = (n << 8) | 0xFF;
            color = FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        return false;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>"#RRGGBBAA".</summary>
    public readonly string ToHex()
    {
        var (R, G, B, A) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
    }

    public readonly (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping comes before the cast so that 1.2 gives 255 instead of overflowing a byte.
    /// Rounding, not truncating, brings a channel made by FromBytes back to the same byte.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Mixes towards black (amount 0..1), keeping alpha.</summary>
    public readonly Color Darker(float amount) => new(r * (1 - amount), g * (1 - amount), b * (1 - amount), a);

    /// <summary>Mixes towards white (amount 0..1), keeping alpha.</summary>
    public readonly Color Lighter(float amount) => new(r + (1 - r) * amount, g + (1 - g) * amount, b + (1 - b) * amount, a);

    /// <summary>
    /// Holds t to 0..1, so the result never passes either end; LerpUnclamped extrapolates instead.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t)
        => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha along with the colour channels; use Darker to dim a colour and keep its alpha.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Compares the floats exactly, without tolerance, so colours that print alike or give the same
    /// bytes can still differ.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
