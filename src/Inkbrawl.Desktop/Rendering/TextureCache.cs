/*
 * Keeps one GPU texture for each generated texture and hands out its id. Get finds or creates the
 * entry, compares its version with the texture's, and on a difference replaces the GPU copy before
 * returning the id. The weak table lets a generated texture be collected, while the list holds on
 * to the entries so that Dispose can still unload their GPU copies.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using PTexture = Inkbrawl.Platform.Texture2D;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>GPU copies of generated textures, uploaded again when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        /// <summary>
        /// Relies on real versions not being -1, so that a new entry uploads on its first Get.
        /// </summary>
        public int Version = -1;
    }

    readonly ConditionalWeakTable<PTexture, Entry> entries = new();
    readonly List<Entry> all = new();

    /// <summary>Sent on before a texture changes under queued draws.</summary>
    public GeometryBatch? Batch { get; set; }

    public uint Get(PTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries.Add(texture, e);
            all.Add(e);
        }
        if (e.Version != texture.Version)
        {
            // Queued draws still refer to the old id, so they go out before it is unloaded. Id is
            // 0 on the first upload, when there is nothing to flush or free.
            if (e.Gpu.Id != 0) Batch?.ExecuteEarly();
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            // Raylib's rows run top down; ours bottom up.
            var flipped = new byte[texture.width * texture.height * 4];
            var src = texture.RawPixels;
            int row = texture.width * 4;
            // With a height of 3, output row 0 takes source row 2.
            for (int y = 0; y < texture.height; y++)
                src.Slice((texture.height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row, row));
            fixed (byte* p = flipped)
            {
                var img = new Image
                {
                    Data = p,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(e.Gpu, texture.filterMode == Inkbrawl.Platform.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Version = texture.Version;
        }
        return e.Gpu.Id;
    }

    public void Dispose()
    {
        foreach (var e in all)
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        all.Clear();
    }
}
