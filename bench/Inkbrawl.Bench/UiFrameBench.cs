/*
 * Builds a crowded screen once and then measures single frames of it. Setup creates the objects
 * and plays frames until the load is steady; Frame moves the finger, runs the engine, updates the
 * pieces and gathers what would be drawn. The lists and the property block are fields reused from
 * frame to frame, so creating them does not count towards the bytes reported.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench;

/// <summary>
/// One headless frame of a busy screen: a canvas with a scroll list of 60 buttons, a settings panel, 20 particle
/// emitters and 100 pieces writing their shader parameters, with a finger dragging. Reports time and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    HeadlessHost host = null!;
    readonly List<Renderer> visible = new();
    readonly List<UiDrawItem> items = new();
    ShapeRenderer[] pieces = null!;
    readonly MaterialPropertyBlock block = new();
    int force, point, frame;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start(seed: 3);
        var canvas = UiBuilder.Canvas();
        var list = UiBuilder.ScrollList(canvas.transform, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 500));
        for (int i = 0; i < 60; i++) UiBuilder.Button(list.content!.transform, $"item{i}", $"Item {i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 70));
        UiBuilder.Slider(canvas.transform, "slider", new Vector2(0, 1), new Vector2(200, -60), new Vector2(300, 30));
        for (int i = 0; i < 20; i++)
            new GameObject("fx").AddComponent<ParticleEmitter>(p => { p.rateOverTime = 50; p.startLifetime = 2; p.maxParticles = 100; });
        pieces = new ShapeRenderer[100];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new GameObject("piece").AddComponent<ShapeRenderer>();
        force = Shader.PropertyToID("_Force");
        point = Shader.PropertyToID("_ForcePoint");
        // The touch has to begin before Frame reports it as moved.
        host.Engine.Input.SetTouch(new Touch(0, TouchPhase.Began, new Vector2(640, 300), Vector2.Zero));
        // 240 frames are 4 seconds at 60 a second, twice a particle's lifetime. By then each
        // emitter holds about 50 × 2 = 100 particles, which is also its maximum.
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        // The finger climbs 3 units a frame from y = 300 to 477, then jumps back every 60 frames.
        var pos = new Vector2(640, 300 + (frame % 60) * 3);
        host.Engine.Input.SetTouch(new Touch(0, TouchPhase.Moved, pos, new Vector2(0, 3)));
        host.Engine.RunFrame(1f / 60f);
        foreach (var p in pieces)
        {
            // The piece's current values are read into the shared block first, so writing it back
            // changes just these two parameters.
            p.GetPropertyBlock(block);
            block.SetVector(point, new Vector4(1, 0, 0, 0));
            block.SetFloat(force, frame * 0.01f);
            p.SetPropertyBlock(block);
        }
        // What a backend walks every frame.
        host.Engine.Graphics.CollectVisible(visible);
        host.Engine.Ui.CollectDrawList(items);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
