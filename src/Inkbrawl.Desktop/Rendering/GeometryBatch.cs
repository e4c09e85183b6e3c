using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>One vertex as the GPU reads it: position, texture coordinate, colour (RGBA bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BatchVertex
{
    public float X, Y, Z;
    public float U, V;
    public uint Rgba;

    public const int Size = 24;

    /// <summary>Depth of every vertex: the middle of the 2D view's depth range (drawing order decides, not depth).</summary>
    public const float Depth = -0.5f;

    public static uint Pack(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
}

/// <summary>A shader the batch can draw with: its program, its matrix and texture slots, and up to two vec4 parameters.</summary>
internal sealed class BatchShader
{
    public required uint Id { get; init; }
    public required int MvpLocation { get; init; }
    public required int TextureLocation { get; init; }
    public int ColorLocation { get; init; } = -1;
    public int Param0Location { get; init; } = -1;
    public int Param1Location { get; init; } = -1;
}

/// <summary>
/// The frame's geometry, written by the drawers straight into one managed vertex array (no call into the
/// library per vertex), with a list of draws: a run of vertices that share a shader, its parameters, a texture
/// and a clip rectangle. <see cref="Execute"/> uploads the vertices in one piece and issues the draws; the
/// renderer does that once a frame, or earlier when a texture the queued draws use is about to change. Two GPU
/// buffers are used in turn, so an upload never has to wait for the GPU to finish reading the last one.
/// </summary>
internal sealed unsafe class GeometryBatch : IDisposable
{
    struct Draw
    {
        public BatchShader Shader;
        public Vector4 Param0, Param1;
        public uint Texture;
        public int First, Count;
        // An indexed draw reads its indices from IndexFirst on, counted from its own first vertex.
        public bool Indexed;
        public int IndexFirst, IndexCount;
        // Read from the kept block's buffer, not the frame's.
        public bool FromKept;
        public bool Clip;
        public int ClipX, ClipY, ClipW, ClipH;
        public bool Clears;
        public Raylib_cs.Color ClearColor;
    }

    struct GpuBuffer
    {
        public uint Vao, Vbo, Ebo;
        public int Capacity, IndexCapacity;
    }

    const int FloatType = 0x1406;
    const int UnsignedByteType = 0x1401;

    BatchVertex[] vertices = new BatchVertex[1 << 16];
    int count;
    ushort[] indices = new ushort[1 << 14];
    int indexCount;
    Draw[] draws = new Draw[64];
    int drawCount;
    readonly GpuBuffer[] buffers = new GpuBuffer[2];
    int nextBuffer;

    // Geometry kept on the GPU between frames (an interface that did not change): its draws, its vertices (sent
    // once, when kept) and the state the batch was in after it.
    Draw[] keptDraws = new Draw[16];
    int keptDrawCount;
    BatchVertex[] keptVertices = [];
    int keptCount;
    bool keptDirty;
    GpuBuffer keptBuffer;
    BatchShader? keptShader;
    Vector4 keptParam0, keptParam1;
    uint keptTexture;
    bool keptClip;
    int keptClipX, keptClipY, keptClipW, keptClipH;

    BatchShader shader;
    Vector4 param0, param1;
    uint texture;
    bool clip;
    int clipX, clipY, clipW, clipH;
    bool stateChanged = true;

    /// <summary>A batch on the window's default shader and white texture (the window must be open).</summary>
    public static GeometryBatch ForWindow()
    {
        var locs = Rlgl.GetShaderLocsDefault();
        return new GeometryBatch(new BatchShader
        {
            Id = Rlgl.GetShaderIdDefault(),
            MvpLocation = locs[(int)ShaderLocationIndex.MatrixMvp],
            TextureLocation = locs[(int)ShaderLocationIndex.MapAlbedo],
            ColorLocation = locs[(int)ShaderLocationIndex.ColorDiffuse],
        }, Rlgl.GetTextureIdDefault());
    }

    public GeometryBatch(BatchShader defaultShader, uint whiteTexture)
    {
        DefaultShader = defaultShader;
        shader = defaultShader;
        texture = whiteTexture;
    }

    public BatchShader DefaultShader { get; }

    /// <summary>GPU draws issued since the frame began.</summary>
    public int FrameDraws { get; private set; }

    /// <summary>Times the queue went to the GPU before the frame's end (a texture about to change).</summary>
    public int Overflows { get; private set; }

    /// <summary>Vertices queued so far.</summary>
    public int Count => count;

    /// <summary>Indices queued so far.</summary>
    public int IndexCount => indexCount;

    /// <summary>Most vertices one indexed draw can address (its indices are 16-bit, counted from its first vertex).</summary>
    public const int MaxIndexedVertices = 1 << 16;

    public void BeginFrame()
    {
        FrameDraws = 0;
        Overflows = 0;
    }

    /// <summary>The shader (and its parameters) of the draws that follow.</summary>
    public void UseShader(BatchShader s, Vector4 p0 = default, Vector4 p1 = default)
    {
        if (ReferenceEquals(s, shader) && p0 == param0 && p1 == param1) return;
        shader = s;
        param0 = p0;
        param1 = p1;
        stateChanged = true;
    }

    public void UseTexture(uint id)
    {
        if (id == texture) return;
        texture = id;
        stateChanged = true;
    }

    /// <summary>Clips what follows to a rectangle in window pixels, top-left origin.</summary>
    public void SetClip(int x, int y, int w, int h, int screenHeight)
    {
        // The GPU counts rows from the bottom.
        int gy = screenHeight - (y + h);
        if (clip && x == clipX && gy == clipY && w == clipW && h == clipH) return;
        clip = true;
        clipX = x; clipY = gy; clipW = w; clipH = h;
        stateChanged = true;
    }

    public void ClearClip()
    {
        if (!clip) return;
        clip = false;
        stateChanged = true;
    }

    /// <summary>
    /// Clears the colour and depth of the window, or of the clip rectangle when one is set, at this point of the
    /// frame's draws (a camera's background goes to the GPU with its geometry, not ahead of what came before it).
    /// </summary>
    public void Clear(Raylib_cs.Color color)
    {
        StartDraw();
        ref var d = ref draws[drawCount - 1];
        d.Clears = true;
        d.ClearColor = color;
        stateChanged = true;
    }

    /// <summary>Draws queued so far (clears among them), for tests.</summary>
    internal int QueuedDraws => drawCount;

    /// <summary>A queued draw: its first vertex and count, whether it clears first (and to what), whether it is clipped.</summary>
    internal (int First, int Count, bool Clears, Raylib_cs.Color ClearColor, bool Clip) Queued(int index)
    {
        ref var d = ref draws[index];
        return (d.First, d.Count, d.Clears, d.ClearColor, d.Clip);
    }

    /// <summary>A queued draw's indices (none for a plain draw), for tests.</summary>
    internal (bool Indexed, int IndexFirst, int IndexCount) QueuedIndices(int index)
    {
        ref var d = ref draws[index];
        return (d.Indexed, d.IndexFirst, d.IndexCount);
    }

    /// <summary>The queued indices, for tests.</summary>
    internal ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The queued vertices, for tests.</summary>
    internal ReadOnlySpan<BatchVertex> Vertices => vertices.AsSpan(0, count);

    /// <summary>Room for n more vertices in the current state; the caller fills every one of them.</summary>
    public Span<BatchVertex> Reserve(int n)
    {
        if (stateChanged || drawCount == 0 || draws[drawCount - 1].Indexed) StartDraw();
        if (count + n > vertices.Length) Array.Resize(ref vertices, Math.Max(count + n, vertices.Length * 2));
        var span = vertices.AsSpan(count, n);
        count += n;
        draws[drawCount - 1].Count += n;
        return span;
    }

    /// <summary>Appends one vertex in the current state.</summary>
    public void Add(float x, float y, float u, float v, uint rgba)
    {
        if (stateChanged || drawCount == 0 || draws[drawCount - 1].Indexed) StartDraw();
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        ref var p = ref vertices[count++];
        p.X = x; p.Y = y; p.Z = BatchVertex.Depth; p.U = u; p.V = v; p.Rgba = rgba;
        draws[drawCount - 1].Count++;
    }

    /// <summary>
    /// Room for n more vertices and their triangles' indices in the current state, as one indexed draw. The
    /// indices count from the draw's first vertex: the reserved vertices start at <paramref name="firstIndex"/>.
    /// The caller fills every vertex and index.
    /// </summary>
    public void ReserveIndexed(int n, int indexCountWanted, out Span<BatchVertex> v, out Span<ushort> idx, out int firstIndex)
    {
        if (n > MaxIndexedVertices) throw new ArgumentOutOfRangeException(nameof(n), "more vertices than one indexed draw can address");
        if (stateChanged || drawCount == 0 || !draws[drawCount - 1].Indexed || draws[drawCount - 1].Count + n > MaxIndexedVertices)
        {
            StartDraw();
            ref var fresh = ref draws[drawCount - 1];
            fresh.Indexed = true;
            fresh.IndexFirst = indexCount;
        }
        ref var d = ref draws[drawCount - 1];
        if (count + n > vertices.Length) Array.Resize(ref vertices, Math.Max(count + n, vertices.Length * 2));
        if (indexCount + indexCountWanted > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + indexCountWanted, indices.Length * 2));
        firstIndex = d.Count;
        v = vertices.AsSpan(count, n);
        idx = indices.AsSpan(indexCount, indexCountWanted);
        count += n;
        indexCount += indexCountWanted;
        d.Count += n;
        d.IndexCount += indexCountWanted;
    }

    /// <summary>Copies vertices made earlier (cached geometry) into the current state.</summary>
    public void Append(ReadOnlySpan<BatchVertex> made) => made.CopyTo(Reserve(made.Length));

    /// <summary>The vertices queued from a position on, while they are still in the queue.</summary>
    public ReadOnlySpan<BatchVertex> Since(int start) => vertices.AsSpan(start, count - start);

    /// <summary>The vertices queued from a position on, to be rewritten in place (kept shapes mapped to the screen).</summary>
    public Span<BatchVertex> Written(int start) => vertices.AsSpan(start, count - start);

    /// <summary>Whether every vertex from a position on went into one draw on the default shader, and its texture.</summary>
    public bool OneDrawSince(int start, out uint drawTexture)
    {
        drawTexture = 0;
        if (drawCount == 0 || count <= start) return false;
        ref var d = ref draws[drawCount - 1];
        if (d.First > start || d.Indexed || !ReferenceEquals(d.Shader, DefaultShader)) return false;
        drawTexture = d.Texture;
        return true;
    }

    void StartDraw()
    {
        stateChanged = false;
        if (drawCount > 0 && draws[drawCount - 1].Count == 0 && !draws[drawCount - 1].Clears) drawCount--;
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = new Draw
        {
            Shader = shader, Param0 = param0, Param1 = param1, Texture = texture, First = count, Count = 0,
            Clip = clip, ClipX = clipX, ClipY = clipY, ClipW = clipW, ClipH = clipH,
        };
    }

    /// <summary>Makes what follows start a draw of its own, so it can be kept apart from what came before.</summary>
    public void BreakDraw() => stateChanged = true;

    /// <summary>
    /// Keeps the geometry queued from a vertex on (which must start a draw of its own, see <see cref="BreakDraw"/>)
    /// for <see cref="DrawKept"/> to draw again in later frames without queueing its vertices; they go to the
    /// GPU once, with this frame. False (nothing kept) when it holds a clear or an indexed draw, or when a draw
    /// from before it runs on into it.
    /// </summary>
    public bool KeepSince(int start)
    {
        keptDrawCount = 0;
        keptCount = 0;
        if (start > count) return false;
        int first = drawCount;
        while (first > 0 && draws[first - 1].First >= start) first--;
        if (first > 0 && draws[first - 1].First + draws[first - 1].Count > start) return false;
        for (int i = first; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            if (d.Clears || d.Indexed) { keptDrawCount = 0; return false; }
            if (d.Count == 0) continue;
            if (keptDrawCount == keptDraws.Length) Array.Resize(ref keptDraws, keptDraws.Length * 2);
            ref var k = ref keptDraws[keptDrawCount++];
            k = d;
            k.First -= start;
            k.FromKept = true;
        }
        keptCount = count - start;
        if (keptVertices.Length < keptCount) keptVertices = new BatchVertex[Math.Max(keptCount, keptVertices.Length * 2)];
        vertices.AsSpan(start, keptCount).CopyTo(keptVertices);
        keptDirty = true;
        (keptShader, keptParam0, keptParam1, keptTexture) = (shader, param0, param1, texture);
        (keptClip, keptClipX, keptClipY, keptClipW, keptClipH) = (clip, clipX, clipY, clipW, clipH);
        return true;
    }

    /// <summary>Queues the kept geometry's draws again, and leaves the batch in the state it left it in.</summary>
    public void DrawKept()
    {
        if (drawCount > 0 && draws[drawCount - 1].Count == 0 && !draws[drawCount - 1].Clears) drawCount--;
        if (drawCount + keptDrawCount > draws.Length) Array.Resize(ref draws, Math.Max(drawCount + keptDrawCount, draws.Length * 2));
        keptDraws.AsSpan(0, keptDrawCount).CopyTo(draws.AsSpan(drawCount));
        drawCount += keptDrawCount;
        (shader, param0, param1, texture) = (keptShader ?? DefaultShader, keptParam0, keptParam1, keptTexture);
        (clip, clipX, clipY, clipW, clipH) = (keptClip, keptClipX, keptClipY, keptClipW, keptClipH);
        stateChanged = true;
    }

    /// <summary>Empties the queue as <see cref="Execute"/> does, without sending it (tests).</summary>
    internal void ResetQueue()
    {
        count = 0;
        indexCount = 0;
        drawCount = 0;
        stateChanged = true;
    }

    /// <summary>Kept draws and vertices, for tests.</summary>
    internal int KeptDraws => keptDrawCount;

    internal int KeptVertices => keptCount;

    /// <summary>Whether a queued draw reads the kept geometry.</summary>
    internal bool QueuedFromKept(int index) => draws[index].FromKept;

    /// <summary>Sends what is queued before a texture it uses changes.</summary>
    public void ExecuteEarly()
    {
        if (count == 0 && drawCount == 0) return;
        Overflows++;
        Execute();
    }

    /// <summary>Uploads the queued vertices in one piece and issues the draws, in order.</summary>
    public void Execute()
    {
        if (drawCount == 0)
        {
            count = 0;
            indexCount = 0;
            stateChanged = true;
            return;
        }
        // Anything the library itself still holds was drawn first.
        Rlgl.DrawRenderBatchActive();
        if (keptDirty)
        {
            keptDirty = false;
            if (keptCount > 0)
            {
                Ensure(ref keptBuffer, keptCount);
                fixed (BatchVertex* p = keptVertices) Rlgl.UpdateVertexBuffer(keptBuffer.Vbo, p, keptCount * BatchVertex.Size, 0);
            }
        }
        ref var buffer = ref buffers[nextBuffer];
        if (count > 0)
        {
            nextBuffer = (nextBuffer + 1) % buffers.Length;
            Ensure(ref buffer, count);
            fixed (BatchVertex* p = vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, p, count * BatchVertex.Size, 0);
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableVertexArray(buffer.Vao);
        if (indexCount > 0)
        {
            // With the vertex array bound, so the index buffer it reads is this one.
            EnsureIndices(ref buffer, indexCount);
            fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(buffer.Ebo, p, indexCount * sizeof(ushort), 0);
            Rlgl.EnableVertexBuffer(buffer.Vbo);
        }
        // The vertex the attribute pointers start at: an indexed draw moves them to its own first vertex.
        int attributeBase = 0;
        bool onKept = false;
        Rlgl.ActiveTextureSlot(0);
        BatchShader? current = null;
        Vector4 p0 = default, p1 = default;
        bool clipping = false;
        int cx = 0, cy = 0, cw = 0, ch = 0;
        uint bound = 0;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            if (d.Count == 0 && !d.Clears) continue;
            if (d.Clip != clipping || (d.Clip && (d.ClipX != cx || d.ClipY != cy || d.ClipW != cw || d.ClipH != ch)))
            {
                if (d.Clip)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(d.ClipX, d.ClipY, d.ClipW, d.ClipH);
                    (cx, cy, cw, ch) = (d.ClipX, d.ClipY, d.ClipW, d.ClipH);
                }
                else Rlgl.DisableScissorTest();
                clipping = d.Clip;
            }
            if (d.Clears)
            {
                Rlgl.ClearColor(d.ClearColor.R, d.ClearColor.G, d.ClearColor.B, d.ClearColor.A);
                Rlgl.ClearScreenBuffers();
                if (d.Count == 0) continue;
            }
            if (!ReferenceEquals(current, d.Shader))
            {
                current = d.Shader;
                Rlgl.EnableShader(current.Id);
                Rlgl.SetUniformMatrix(current.MvpLocation, mvp);
                int slot = 0;
                if (current.TextureLocation >= 0) Rlgl.SetUniform(current.TextureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
                var white = Vector4.One;
                if (current.ColorLocation >= 0) Rlgl.SetUniform(current.ColorLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
                p0 = p1 = new Vector4(float.NaN);
            }
            if (current.Param0Location >= 0 && d.Param0 != p0)
            {
                p0 = d.Param0;
                Rlgl.SetUniform(current.Param0Location, &p0, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (current.Param1Location >= 0 && d.Param1 != p1)
            {
                p1 = d.Param1;
                Rlgl.SetUniform(current.Param1Location, &p1, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (d.Texture != bound)
            {
                bound = d.Texture;
                Rlgl.EnableTexture(bound);
            }
            if (d.FromKept != onKept)
            {
                onKept = d.FromKept;
                Rlgl.EnableVertexArray(onKept ? keptBuffer.Vao : buffer.Vao);
            }
            int wantedBase = d.Indexed ? d.First : 0;
            // The kept buffer's own vertex array always starts at its first vertex.
            if (!onKept && wantedBase != attributeBase)
            {
                PointAttributes(wantedBase);
                attributeBase = wantedBase;
            }
            if (d.Indexed) Rlgl.DrawVertexArrayElements(d.IndexFirst, d.IndexCount, null);
            else Rlgl.DrawVertexArray(d.First, d.Count);
            FrameDraws++;
        }
        if (onKept) Rlgl.EnableVertexArray(buffer.Vao);
        if (attributeBase != 0) PointAttributes(0);
        if (clipping) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        count = 0;
        indexCount = 0;
        drawCount = 0;
        stateChanged = true;
    }

    static void Ensure(ref GpuBuffer b, int vertexCount)
    {
        if (b.Vao != 0 && b.Capacity >= vertexCount) return;
        Release(ref b);
        // Room to grow, so a busier frame does not make a new buffer every time.
        int capacity = Math.Max(1 << 16, vertexCount + vertexCount / 2);
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, capacity * BatchVertex.Size, true);
        PointAttributes(0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        b.Capacity = capacity;
    }

    // Where the library's shaders read position, texture coordinate and colour, from a vertex on (the vertex
    // buffer bound). The indices are 16-bit and the library has no base-vertex draw, so this stands in for it.
    static void PointAttributes(int firstVertex)
    {
        int at = firstVertex * BatchVertex.Size;
        Rlgl.SetVertexAttribute(0, 3, FloatType, false, BatchVertex.Size, at);
        Rlgl.SetVertexAttribute(1, 2, FloatType, false, BatchVertex.Size, at + 12);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByteType, true, BatchVertex.Size, at + 20);
    }

    // The vertex array of the buffer is bound.
    static void EnsureIndices(ref GpuBuffer b, int n)
    {
        if (b.Ebo != 0 && b.IndexCapacity >= n) return;
        if (b.Ebo != 0) Rlgl.UnloadVertexBuffer(b.Ebo);
        int capacity = Math.Max(1 << 16, n + n / 2);
        b.Ebo = Rlgl.LoadVertexBufferElement(null, capacity * sizeof(ushort), true);
        b.IndexCapacity = capacity;
    }

    static void Release(ref GpuBuffer b)
    {
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexArray(b.Vao);
        Rlgl.UnloadVertexBuffer(b.Vbo);
        if (b.Ebo != 0) Rlgl.UnloadVertexBuffer(b.Ebo);
        b = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < buffers.Length; i++) Release(ref buffers[i]);
        Release(ref keptBuffer);
    }
}
