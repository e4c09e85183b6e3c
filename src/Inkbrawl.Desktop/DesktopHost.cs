using System.Diagnostics;
using Inkbrawl.Desktop.Audio;
using Inkbrawl.Desktop.Input;
using Inkbrawl.Desktop.Rendering;
using Inkbrawl.Game;
using Inkbrawl.Platform;
using Raylib_cs;

namespace Inkbrawl.Desktop;

/// <summary>
/// The windowed host: a resizable 1280×720 window at the display's refresh rate, F11 for fullscreen, Escape left
/// to the game. Each frame it samples the mouse and keyboard, runs the engine, and draws the world and the UI.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Frame time of a run driven by a touch script.</summary>
    public const float ScriptedFrameTime = 1f / 60f;

    readonly HostOptions options;
    readonly Engine engine;
    readonly FontAtlas font;
    readonly SceneRenderer renderer;
    readonly RaylibInput input;
    readonly bool scripted;
    // Made once: a method group passed each frame would make a new delegate each frame.
    readonly Action draw;
    int appliedFps = -2;
    long presentTicks, handOverTicks;
    // The frame thread's CPU time when the scene was handed to the GPU and when the GPU's part was over.
    double cpuAtSubmit, cpuAfterPresent;
    bool frameTimesOn;
    bool captureThisFrame;
    bool captured;

    DesktopHost(HostOptions options, Engine engine, FontAtlas font, TouchScript? script)
    {
        this.options = options;
        this.engine = engine;
        this.font = font;
        renderer = new SceneRenderer(engine, font);
        input = new RaylibInput(script);
        scripted = script is not null;
        draw = Draw;
    }

    public Engine Engine => engine;

    public SceneRenderer Renderer => renderer;

    /// <summary>Opens the window; returns null (after printing why) when that is impossible.</summary>
    public static DesktopHost? Open(HostOptions options)
    {
        if (!DesktopPlatform.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return null;
        }
        TouchScript? script = null;
        if (options.Script is { } path)
        {
            script = TouchScript.Load(path, out var problem);
            if (script is null)
            {
                Console.Error.WriteLine(problem);
                return null;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var (w, h) = WindowSize(options);
        Raylib.InitWindow(w, h, "Inkbrawl");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is the display reachable?). Run with --headless instead.");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(480, 270);
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataPath = options.DataDir,
            Headless = false,
        });
        engine.Screen.width = Raylib.GetScreenWidth();
        engine.Screen.height = Raylib.GetScreenHeight();
        engine.Screen.dpi = ScreenDpi();
        DesktopPlatform.FillDevice(engine.Device, engine.DataPath);
        engine.Audio = new RaylibAudioBackend(engine.Log, tryDevice: Environment.GetEnvironmentVariable("INKBRAWL_AUDIO") != "none");
        engine.AddSystem((RaylibAudioBackend)engine.Audio);

        var fontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "WenQuanYiMicroHei-Subset.ttf");
        var font = new FontAtlas(fontPath, engine.Log);
        var started = Raylib.GetTime();
        var tables = engine.Resources.LoadAllTexts("Texts/Localization");
        var texts = new List<string>(tables.Count);
        foreach (var (_, text) in tables) texts.Add(text);
        font.Preload(texts);
        if (options.Extra.Contains("--stats"))
            engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Font atlas: {font.GlyphCount} characters in {(Raylib.GetTime() - started) * 1000:0} ms."));
        engine.Ui.TextMeasurer = font;
        engine.Ui.Trace = options.Extra.Contains("--ui-trace");
        return new DesktopHost(options, engine, font, script);
    }

    /// <summary>
    /// A window that shows only <paramref name="message"/> (a game that cannot start says why where the player
    /// looks), until it is closed, a key or the mouse button is pressed, or the frames of --frames have passed.
    /// </summary>
    public static void ShowMessage(string message, HostOptions options)
    {
        if (!DesktopPlatform.HasDisplay(out _)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Inkbrawl");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var lines = Wrap(message, 60);
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            bool last = options.Frames > 0 && frame >= options.Frames;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(32, 30, 38, 255));
            int y = h / 2 - lines.Count * 18 - 30;
            Raylib.DrawText("This game cannot start", (w - Raylib.MeasureText("This game cannot start", 40)) / 2, y, 40, new Raylib_cs.Color(250, 214, 120, 255));
            y += 70;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, (w - Raylib.MeasureText(line, 24)) / 2, y, 24, Raylib_cs.Color.RayWhite);
                y += 36;
            }
            const string hint = "Press any key to close.";
            Raylib.DrawText(hint, (w - Raylib.MeasureText(hint, 20)) / 2, y + 30, 20, new Raylib_cs.Color(170, 170, 180, 255));
            if (last && options.Screenshot is { } shot)
            {
                Rlgl.DrawRenderBatchActive();
                var full = Path.GetFullPath(shot);
                if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, full);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (last || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
        Raylib.CloseWindow();
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>
    /// Dots per inch of the monitor the window is on, from its pixel width and physical width; 96 × the desktop
    /// scale when the monitor does not say (virtual displays) or says something implausible.
    /// </summary>
    static float ScreenDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int px = Raylib.GetMonitorWidth(m);
        int mm = Raylib.GetMonitorPhysicalWidth(m);
        if (px > 0 && mm > 0)
        {
            float dpi = px / (mm / 25.4f);
            if (dpi is >= 60f and <= 400f) return dpi;
        }
        return 96f * MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
    }

    /// <summary>"--size WxH" opens the window at another size (checking other aspect ratios); else 1280×720.</summary>
    internal static (int width, int height) WindowSize(HostOptions options)
    {
        int i = options.Extra.IndexOf("--size");
        if (i >= 0 && i + 1 < options.Extra.Count)
        {
            var parts = options.Extra[i + 1].Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
                && w is >= 320 and <= 8192 && h is >= 200 and <= 8192)
                return (w, h);
            Console.Error.WriteLine($"--size needs WIDTHxHEIGHT (for example 1600x720), not \"{options.Extra[i + 1]}\"; using {Width}x{Height}.");
        }
        return (Width, Height);
    }

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached. Returns the exit code.</summary>
    public int Run()
    {
        GameBoot.Configure(engine);
        Program.RegisterExtraScenes(engine);
        Game.Replay.GifExport.Exporter = new Sharing.GifExporter(engine.DataPath, engine.Log);
        if (options.Replay is { } replayFile)
        {
            // "--replay FILE" in the window: watch it, print its level line, and close.
            if (!Game.Replay.ReplayFile.TryLoad(replayFile, out var replay, out var problem))
            {
                Console.Error.WriteLine(problem);
                return Game.Replay.ReplayRunner.ExitRefused;
            }
            int code = 0;
            Game.Replay.ReplaySession.Begin(replay, s =>
            {
                var result = s.Result!;
                Console.Out.WriteLine(Game.Replay.ReplayRunner.Line(replay, result));
                if (!result.skipped && Game.Replay.ReplayRunner.Difference(replay, result) is { } differs)
                {
                    Console.Error.WriteLine(differs);
                    code = Game.Replay.ReplayRunner.ExitDiffers;
                }
                engine.Quit();
            }, reloadAfter: false, now: true);
            int ran = RunLoop();
            return ran != 0 ? ran : code;
        }
        engine.Scenes.LoadSceneNow(Program.StartScene(options, engine));
        return RunLoop();
    }

    int RunLoop()
    {
        long frames = 0;
        double start = Raylib.GetTime();
        bool stats = options.Extra.Contains("--stats");
        long statFrames = 0, statBytes = 0, statDraws = 0, statSubmissions = 0, statOverflows = 0;
        int statMaxDraws = 0;
        double statStart = 0;
        var frameTimes = options.Extra.Contains("--frame-times") ? new FrameTimes() : null;
        frameTimesOn = frameTimes is not null;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            long loopBytes = GC.GetAllocatedBytesForCurrentThread();
            ApplyFrameRate(frames);
            engine.Screen.width = Math.Max(1, Raylib.GetScreenWidth());
            engine.Screen.height = Math.Max(1, Raylib.GetScreenHeight());
            // A scripted run steps a fixed sixtieth of a second a frame and reads its script on that clock, so it
            // repeats exactly however fast the machine draws (as the headless host does).
            double scriptClock = scripted ? (frames * (double)ScriptedFrameTime) : Raylib.GetTime() - start;
            if (input.Sample(engine, scriptClock)) ToggleFullscreen();
            // The rating flow counts the time the player spent away from the window.
            Inkbrawl.Services.AppFocus.Report(Raylib.IsWindowFocused());
            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            captureThisFrame = last && options.Screenshot is not null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The thread clock is a system call: read outside the timed span, so measuring costs the frame nothing.
            double cpuStart = frameTimes is null ? 0 : ThreadClock.Milliseconds();
            long frameStart = Stopwatch.GetTimestamp();
            presentTicks = 0;
            cpuAtSubmit = cpuAfterPresent = 0;
            try
            {
                engine.RunFrame(scripted ? ScriptedFrameTime : Raylib.GetFrameTime(), draw);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The engine's state after a failed frame is not to be trusted: stop cleanly (the saves made so
                // far stay on disk) with the reason in the log file, not only on a console nobody watches.
                engine.Log.Error($"The game stopped on an error in frame {frames}: {ex}");
                return 1;
            }
            engine.Input.ClearKeys();
            if (frameTimes is not null)
            {
                long frameTicks = Stopwatch.GetTimestamp() - frameStart - presentTicks;
                double cpu = ThreadClock.Milliseconds() - cpuStart - (cpuAfterPresent - cpuAtSubmit);
                frameTimes.Add(Milliseconds(frameTicks),
                    Milliseconds(renderer.WorldTicks), Milliseconds(renderer.UiTicks), Milliseconds(handOverTicks), cpu,
                    GC.GetAllocatedBytesForCurrentThread() - loopBytes);
            }
            // Past the first second (scene building, font atlas growth) a frame should allocate next to nothing.
            if (stats && frames > 60)
            {
                if (statFrames == 0) statStart = Raylib.GetTime();
                statFrames++;
                statBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                statDraws += engine.Graphics.DrawCalls;
                statSubmissions += engine.Graphics.Submissions;
                statMaxDraws = Math.Max(statMaxDraws, engine.Graphics.DrawCalls);
                statOverflows += engine.Graphics.BatchOverflows;
            }
            if (last) break;
        }
        if (stats && statFrames > 0)
        {
            double ms = (Raylib.GetTime() - statStart) * 1000 / statFrames;
            engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Frame stats: {statFrames} frames, {ms:0.0} ms a frame, {statDraws / statFrames} draw calls a frame (at most {statMaxDraws}, {statOverflows} batch overflows), {statSubmissions / statFrames} submissions a frame, {statBytes / statFrames} bytes allocated a frame, font atlas built {font.Rebuilds} times."));
        }
        if (frameTimes is not null) engine.Log.Info($"Frame times: {frameTimes.Summary()}");
        if (options.Screenshot is not null && !captured)
        {
            engine.Log.Error($"No frame was drawn, so no screenshot was written to \"{options.Screenshot}\".");
            return 1;
        }
        return 0;
    }

    static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void Draw()
    {
        Raylib.BeginDrawing();
        long submitted = 0;
        try
        {
            renderer.Draw();
            submitted = Stopwatch.GetTimestamp();
            if (frameTimesOn) cpuAtSubmit = ThreadClock.Milliseconds();
            renderer.Present();
            handOverTicks = Stopwatch.GetTimestamp() - submitted;
            if (captureThisFrame) Capture(options.Screenshot!);
        }
        finally
        {
            if (submitted == 0) submitted = Stopwatch.GetTimestamp();
            if (frameTimesOn && cpuAtSubmit == 0) cpuAtSubmit = ThreadClock.Milliseconds();
            Raylib.EndDrawing();
            if (frameTimesOn) cpuAfterPresent = ThreadClock.Milliseconds();
            // The GPU's work (the upload and the draws, the swap) and the frame-rate wait are not the frame's CPU cost.
            presentTicks = Stopwatch.GetTimestamp() - submitted;
        }
    }

    /// <summary>Writes the frame just drawn to a PNG at the full path given (the library's own call keeps only the file name).</summary>
    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            captured = true;
            engine.Log.Info($"Screenshot written to \"{full}\".");
        }
        else engine.Log.Error($"The screenshot could not be written to \"{full}\".");
    }

    void ApplyFrameRate(long frame)
    {
        // Which monitor the window is on changes seldom; once a second is often enough to look.
        if (appliedFps > 0 && frame % 60 != 0) return;
        int wanted = scripted ? ScriptedFrameRate : DisplayRate();
        if (wanted == appliedFps) return;
        appliedFps = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <summary>A scripted run is paced at its own step, so it plays at the speed it was written for.</summary>
    const int ScriptedFrameRate = 60;

    /// <summary>
    /// The refresh rate of the window's monitor. Vsync paces the frames; the same rate as a cap keeps a driver
    /// that ignores vsync from spinning. 60 when the monitor does not say.
    /// </summary>
    static int DisplayRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 30 and <= 1000 ? hz : 60;
    }

    static void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop's resolution and switches back cleanly.
        Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        engine.Dispose();
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
    }
}
