using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Inkbrawl.Testing;

/// <summary>A screenshot read back for pixel checks: its size and its pixels as RGBA bytes, row by row from the top.</summary>
public sealed class Png
{
    Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Reads a PNG file; anything that is not one throws.</summary>
    public static Png Read(string path)
    {
        using var image = Image.Load<Rgba32>(path);
        var rgba = new byte[image.Width * image.Height * 4];
        image.CopyPixelDataTo(rgba);
        return new Png(image.Width, image.Height, rgba);
    }
}
