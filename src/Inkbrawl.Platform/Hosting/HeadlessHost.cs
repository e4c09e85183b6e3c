using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Runs an engine with no window and no sound, at a fixed frame time, with scripted touches. Every test uses it.
/// <code>
/// using var host = HeadlessHost.Start(seed: 7);
/// host.Engine.Scenes.LoadSceneNow("Game");
/// host.Touch.Drag(from: new(100, 300), to: new(600, 300), frames: 30);
/// host.RunFrames(120);
/// </code>
/// Touch positions are screen pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsDataDir;

    HeadlessHost(Engine engine, float frameTime, bool ownsDataDir)
    {
        Engine = engine;
        FrameTime = frameTime;
        this.ownsDataDir = ownsDataDir;
        Touch = new ScriptedTouch(this);
    }

    public Engine Engine { get; }

    public float FrameTime { get; set; }

    public ScriptedTouch Touch { get; }

    /// <summary>Called before every frame, after the scripted input is set (the desktop's headless mode uses it).</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

    /// <summary>
    /// Starts an engine. With no data folder a fresh temporary one is made and removed again on dispose, so
    /// tests never share files.
    /// </summary>
    public static HeadlessHost Start(int seed = 1, string? dataDir = null, float frameTime = 1f / 60f,
        IReadOnlyList<string>? resourceRoots = null, IWallClock? clock = null, bool logToConsole = false)
    {
        bool owns = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "inkbrawl-test-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataPath = dataDir,
            ResourceRoots = resourceRoots ?? Array.Empty<string>(),
            Clock = clock ?? new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            LogToConsole = logToConsole,
            Headless = true,
        });
        return new HeadlessHost(engine, frameTime, owns);
    }

    /// <summary>Runs one frame with the pointer as the script left it.</summary>
    public void Step()
    {
        Engine.MakeCurrent();
        Engine.Input.SetTouch(Touch.SampleFrame());
        BeforeFrame?.Invoke(this);
        Engine.RunFrame(FrameTime);
        Engine.Input.ClearKeys();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs until the condition holds; false when it did not within the frames given.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>Presses a key during the next frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.PressKey(key);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsDataDir) return;
        try
        {
            Directory.Delete(Engine.DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A log file still open elsewhere; the temp folder is cleaned by the system.
        }
    }

    /// <summary>Scripted touch 0. Each call runs frames; positions are bottom-left screen pixels.</summary>
    public sealed class ScriptedTouch
    {
        readonly HeadlessHost host;
        readonly PointerTouchSource source = new();
        bool down;
        Vector2 position;

        internal ScriptedTouch(HeadlessHost host) => this.host = host;

        internal Touch? SampleFrame() => source.Sample(down, position);

        /// <summary>Puts the finger down and runs one frame (phase Began).</summary>
        public void Press(Vector2 at)
        {
            down = true;
            position = at;
            host.Step();
        }

        /// <summary>Moves the held finger and runs one frame (phase Moved).</summary>
        public void MoveTo(Vector2 to)
        {
            position = to;
            host.Step();
        }

        /// <summary>Lifts the finger and runs one frame (phase Ended).</summary>
        public void Release()
        {
            down = false;
            host.Step();
        }

        /// <summary>Press, move in a straight line over the frames given, release.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames = 30) => DragPath([from, to], frames);

        /// <summary>Press at the first point, move along the polyline over the frames given, release.</summary>
        public void DragPath(IReadOnlyList<Vector2> points, int frames = 30)
        {
            Press(points[0]);
            float total = 0;
            for (int i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
            for (int f = 1; f <= frames; f++)
            {
                float d = total * f / frames;
                MoveTo(PointAlong(points, d));
            }
            Release();
        }

        static Vector2 PointAlong(IReadOnlyList<Vector2> points, float distance)
        {
            for (int i = 1; i < points.Count; i++)
            {
                float seg = Vector2.Distance(points[i - 1], points[i]);
                if (distance <= seg || i == points.Count - 1)
                    return seg <= 0 ? points[i] : Vector2.Lerp(points[i - 1], points[i], Math.Clamp(distance / seg, 0, 1));
                distance -= seg;
            }
            return points[^1];
        }

        /// <summary>Press and release at one point (two frames).</summary>
        public void Tap(Vector2 at)
        {
            Press(at);
            Release();
        }
    }
}
