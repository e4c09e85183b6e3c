using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// Our own rlgl vertex batch, made active in place of the library's default one so that it can be larger and so
/// that its draw list can be read: every non-empty entry of the list becomes one GPU draw when the batch is flushed.
/// The renderer reports each point where it makes rlgl flush (shader, scissor, atlas or texture uploads); a flush
/// rlgl makes by itself (buffer full, draw list full) shows as the list shrinking between two looks.
/// </summary>
internal sealed unsafe class BatchMeter : IDisposable
{
    /// <summary>Quads the batch holds (rlgl's default is 8192); a battle frame fits without an early flush.</summary>
    public const int BufferQuads = 32768;

    RenderBatch* batch;
    int lastDraws, lastVertices, lastEntries;

    public BatchMeter()
    {
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BufferQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>GPU draws flushed since the frame began.</summary>
    public int Flushed { get; private set; }

    /// <summary>Flushes rlgl made by itself since the frame began (a full buffer or draw list).</summary>
    public int Overflows { get; private set; }

    /// <summary>GPU draws this frame so far, counting those still waiting in the batch.</summary>
    public int FrameDraws { get { Observe(); return Flushed + lastDraws; } }

    public void BeginFrame()
    {
        Observe();
        Flushed = 0;
        Overflows = 0;
        // Whatever was queued before the frame is not ours to count.
        lastDraws = 0;
    }

    /// <summary>Looks at the batch after a submission; a list that shrank was flushed by rlgl in between.</summary>
    public void Observe()
    {
        if (batch is null) return;
        int entries = batch->DrawCounter, draws = 0, vertices = 0;
        for (int i = 0; i < entries; i++)
        {
            int v = batch->Draws[i].VertexCount;
            if (v > 0) draws++;
            vertices += v;
        }
        if (vertices < lastVertices || entries < lastEntries)
        {
            Flushed += lastDraws;
            Overflows++;
        }
        lastDraws = draws;
        lastVertices = vertices;
        lastEntries = entries;
    }

    /// <summary>Call just before something that makes rlgl flush (shader mode, scissor, a texture upload).</summary>
    public void Flushing()
    {
        Observe();
        Flushed += lastDraws;
        lastDraws = 0;
        lastVertices = 0;
        lastEntries = 0;
    }

    /// <summary>Flushes the batch now.</summary>
    public void Flush()
    {
        Flushing();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (batch is null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
