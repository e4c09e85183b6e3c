using Raylib_cs;

namespace Inkbrawl.Desktop;

/// <summary>The window's icon, drawn in code: a glossy orange balloon with a thick ink outline.</summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, top row first.</summary>
    public static byte[] Pixels()
    {
        var px = new byte[Size * Size * 4];
        float c = (Size - 1) / 2f, r = Size * 0.44f, outline = Size * 0.07f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage with a one-pixel soft edge.
                float outer = Math.Clamp(r + 0.5f - d, 0, 1);
                if (outer <= 0) continue;
                float inner = Math.Clamp(r - outline + 0.5f - d, 0, 1);
                // Orange body, darker towards the rim, with a highlight up and to the left.
                float shade = Math.Clamp(d / (r - outline), 0, 1);
                float cr = 1.0f, cg = 0.66f - 0.2f * shade, cb = 0.16f - 0.1f * shade;
                float hx = dx + r * 0.32f, hy = (dy + r * 0.36f) * 1.6f;
                float h = Math.Clamp(r * 0.2f - MathF.Sqrt(hx * hx + hy * hy), 0, 1);
                cr += (1 - cr) * h; cg += (1 - cg) * h; cb += (1 - cb) * h;
                // Ink outline outside the body.
                float ir = 0.13f, ig = 0.11f, ib = 0.16f;
                float rr = ir + (cr - ir) * inner, gg = ig + (cg - ig) * inner, bb = ib + (cb - ib) * inner;
                int i = (y * Size + x) * 4;
                px[i] = (byte)(rr * 255);
                px[i + 1] = (byte)(gg * 255);
                px[i + 2] = (byte)(bb * 255);
                px[i + 3] = (byte)(outer * 255);
            }
        }
        return px;
    }

    public static void Apply()
    {
        var px = Pixels();
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
