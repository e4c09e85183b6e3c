using System.Numerics;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>Everything that decides an element's geometry: equal keys make identical vertices.</summary>
internal readonly record struct GeometryKey(
    Vector4 A, Vector4 B, Vector4 C, Vector4 D, Vector4 E, Vector4 F, Vector4 G, object? Ref0, object? Ref1, int I0, int I1);

/// <summary>
/// Interface geometry kept between frames: an element whose key has not changed since the last frame has its
/// vertices copied back into the batch instead of being built again (rounded shapes, shadows, outlined text).
/// Only an element that went into a single draw on the default shader is kept. Elements not drawn for a few
/// seconds are let go.
/// </summary>
internal sealed class GeometryCache
{
    sealed class Entry
    {
        public GeometryKey Key;
        public BatchVertex[] Vertices = [];
        public int Count;
        public uint Texture;
        public long Seen;
        public bool Valid;
    }

    const int KeepFrames = 180;

    readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame, held;

    /// <summary>Elements drawn from the cache in the last frame, and elements built.</summary>
    public int Replayed { get; private set; }

    public int Built { get; private set; }

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        Replayed = 0;
        Built = 0;
        if (frame % KeepFrames != 0) return;
        foreach (var (owner, e) in entries)
            if (Math.Max(e.Seen, held) < frame - KeepFrames) entries.Remove(owner);
    }

    /// <summary>Counts every element as seen this frame (the interface was drawn again whole, without asking).</summary>
    public void Hold() => held = frame;

    /// <summary>Copies the element's kept vertices into the batch; false when it has to be built.</summary>
    public bool TryReplay(object owner, in GeometryKey key, GeometryBatch batch)
    {
        if (!entries.TryGetValue(owner, out var e) || !e.Valid || e.Key != key)
        {
            Built++;
            return false;
        }
        e.Seen = frame;
        if (e.Count > 0)
        {
            batch.UseTexture(e.Texture);
            batch.Append(e.Vertices.AsSpan(0, e.Count));
        }
        Replayed++;
        return true;
    }

    /// <summary>Keeps what the element just put into the batch from <paramref name="start"/> on.</summary>
    public void Record(object owner, in GeometryKey key, GeometryBatch batch, int start)
    {
        if (!entries.TryGetValue(owner, out var e))
        {
            e = new Entry();
            entries[owner] = e;
        }
        e.Key = key;
        e.Seen = frame;
        e.Count = 0;
        if (batch.Count == start)
        {
            e.Valid = true;
            return;
        }
        e.Valid = batch.OneDrawSince(start, out e.Texture);
        if (!e.Valid) return;
        var made = batch.Since(start);
        if (e.Vertices.Length < made.Length) e.Vertices = new BatchVertex[Math.Max(made.Length, e.Vertices.Length * 2)];
        made.CopyTo(e.Vertices);
        e.Count = made.Length;
    }
}
