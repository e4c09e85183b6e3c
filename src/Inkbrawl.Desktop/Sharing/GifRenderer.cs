/*
 * Turns a recorded battle into a GIF without showing a window. Run checks the display and the
 * replay, opens the hidden window and hands over to Render, which replays the battle in fixed
 * steps as fast as the machine allows. Near the end Shoot copies drawn frames into a queue that
 * holds one clip's worth, and Encode writes that queue to disk. The lines on standard output and
 * the exit code are a protocol: GifExporter, in the parent process, matches their first words and
 * shows the last line of standard error as the reason for a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Inkbrawl.Desktop.Rendering;
using Inkbrawl.Game;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Replay;
using Inkbrawl.Platform;
using Raylib_cs;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Inkbrawl.Desktop.Sharing;

/// <summary>
/// "--replay FILE --gif OUT": plays the replay in a hidden window, draws its last <see cref="GifExport.ClipSeconds"/>
/// seconds (up to the end of the knock-out) into a render texture at <see cref="GifExport.Width"/>×
/// <see cref="GifExport.Height"/>, <see cref="GifExport.FramesPerSecond"/> frames a second, and writes them as a
/// looping GIF (SixLabors.ImageSharp 2.1.13). Progress goes to standard output, one line at a time.
/// </summary>
internal static class GifRenderer
{
    /// <summary>
    /// GifExporter builds the child's command line from this same constant.
    /// </summary>
    public const string Option = "--gif";
    const float StepSeconds = 1f / 60f;

    /// <summary>
    /// Returns the process's exit code: 0 when the GIF is saved, 1 when drawing or writing it
    /// fails, 2 for a missing or unreadable replay, 3 when there is no display or window.
    /// </summary>
    public static int Run(HostOptions options, string output)
    {
        if (!DesktopPlatform.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return 3;
        }
        if (options.Replay is not { } file)
        {
            Console.Error.WriteLine("--gif needs --replay FILE.");
            return 2;
        }
        if (!ReplayFile.TryLoad(file, out var replay, out var problem))
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        int w = GifExport.Width, h = GifExport.Height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, "Inkbrawl GIF");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened to draw the GIF in.");
            return 3;
        }
        // 0 lifts the frame cap, so rendering is not held to real time.
        Raylib.SetTargetFPS(0);
        try
        {
            return Render(options, replay, output, w, h);
        }
        finally
        {
            // Render has freed its font, renderer and render texture by now; they need the
            // graphics context that closes with the window.
            Raylib.CloseWindow();
        }
    }

    static int Render(HostOptions options, ReplayData replay, string output, int w, int h)
    {
        // The replay's own seed, so that random draws repeat those of the recorded battle.
        using var engine = new Engine(new EngineOptions { Seed = replay.seed, DataPath = options.DataDir, Headless = false });
        engine.Screen.width = w;
        engine.Screen.height = h;
        engine.Screen.dpi = 96f;
        using var font = new FontAtlas(Path.Combine(AppContext.BaseDirectory, "Fonts", "WenQuanYiMicroHei-Subset.ttf"), engine.Log);
        engine.Ui.TextMeasurer = font;
        using var renderer = new SceneRenderer(engine, font);
        var target = Raylib.LoadRenderTexture(w, h);
        int capacity = (int)(GifExport.ClipSeconds * GifExport.FramesPerSecond);
        // One spare place, because Shoot adds a frame before it drops the oldest.
        var frames = new Queue<Image<Rgb24>>(capacity + 1);
        try
        {
            GameBoot.Configure(engine);
            bool over = false;
            ReplaySession.Begin(replay, _ => over = true, reloadAfter: false, now: true, skippable: false);

            // Real seconds of the battle as recorded; the clip ends with the knock-out that follows it.
            double battle = 0;
            // One record stands for n frames of dt seconds each.
            foreach (var r in replay.frames) battle += (double)r.dt * r.n;
            // If the battle took 30 s, the delay 2 s and the clip 6 s, shooting would start at 26
            // s. A battle shorter than the clip would give a negative start, so it is held at 0.
            double clipFrom = Math.Max(0, battle + GameManager.GameEndDelay - GifExport.ClipSeconds);
            double elapsed = 0, nextShot = clipFrom, frameGap = 1.0 / GifExport.FramesPerSecond;
            bool started = false;
            // reported starts at -1 so that 0 percent is printed too. total is an estimate, used
            // for the percentage and the loop's limit.
            int frame = 0, reported = -1, total = replay.FrameCount + (int)(GameManager.GameEndDelay / StepSeconds);
            var timer = Stopwatch.StartNew();
            // The limit ends the loop even if the replay never reports its end; the frames
            // gathered so far are then encoded.
            while (!over && frame < total * 3)
            {
                // Decided before the step runs, hence the time this step will reach. Steps before
                // the battle starts are never shot.
                bool shoot = started && elapsed + StepSeconds >= nextShot;
                engine.RunFrame(StepSeconds, shoot ? () => Shoot(renderer, target, frames, capacity) : null);
                frame++;
                if (!started && GameManager.instance is { isGaming: true }) started = true;
                if (started) elapsed += engine.Time.unscaledDeltaTime;
                // Moves on by the exact gap, not from the current time, so that the shots keep
                // their average rate when the gap is no whole number of steps.
                if (shoot) nextShot += frameGap;
                // Held at 99 because frame may pass total, which leaves out the steps before the
                // battle. Step 450 of 600 prints 0.75, with a point in any locale, as GifExporter
                // parses it.
                int percent = Math.Min(99, frame * 100 / Math.Max(1, total));
                if (percent != reported)
                {
                    reported = percent;
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gif-rendering {percent / 100f:0.00}"));
                }
            }
            long renderMs = timer.ElapsedMilliseconds;
            if (frames.Count == 0)
            {
                Console.Error.WriteLine("The replay ended before a frame was drawn.");
                return 1;
            }
            Console.Out.WriteLine("gif-encoding");
            timer.Restart();
            long bytes = Encode(frames, output);
            // Printed only once the file is in place, since GifExporter reports success on this
            // line.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gif-done {frames.Count} frames {bytes} bytes rendered in {renderMs} ms encoded in {timer.ElapsedMilliseconds} ms: {output}"));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ImageFormatException)
        {
            Console.Error.WriteLine("The GIF could not be written: " + ex.Message);
            return 1;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            foreach (var f in frames) f.Dispose();
        }
    }

    // Draws the frame into the texture and keeps its pixels; the oldest frame goes once the clip is full.
    static unsafe void Shoot(SceneRenderer renderer, RenderTexture2D target, Queue<Image<Rgb24>> frames, int capacity)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        renderer.Draw();
        renderer.Present();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Three bytes a pixel, to match Rgb24 and the length of the span below.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        // A render texture is stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3);
        var frame = SixLabors.ImageSharp.Image.LoadPixelData<Rgb24>(pixels, image.Width, image.Height);
        // Only after LoadPixelData, which copies the pixels: the span points into this image's own
        // memory.
        Raylib.UnloadImage(image);
        frames.Enqueue(frame);
        while (frames.Count > capacity) frames.Dequeue().Dispose();
    }

    /// <summary>
    /// Needs at least one frame, as Peek throws on an empty queue; Render returns before this when
    /// there is none. AddFrame copies, so the queued frames stay Render's to dispose.
    /// </summary>
    static long Encode(Queue<Image<Rgb24>> frames, string output)
    {
        var first = frames.Peek();
        using var gif = new Image<Rgb24>(first.Width, first.Height);
        // In a GIF, 0 means repeat without end.
        gif.Metadata.GetGifMetadata().RepeatCount = 0;
        // GIF delays count hundredths of a second, in whole numbers: 20 frames a second gives 5,
        // while 30 would round down to 3.
        int delay = 100 / GifExport.FramesPerSecond;
        foreach (var f in frames)
        {
            var added = gif.Frames.AddFrame(f.Frames.RootFrame);
            added.Metadata.GetGifMetadata().FrameDelay = delay;
        }
        // A new image begins with a blank frame. It can go only now, because ImageSharp does not
        // let an image lose its last frame.
        gif.Frames.RemoveFrame(0);
        var folder = Path.GetDirectoryName(Path.GetFullPath(output));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside the target and renamed at the end, so that a half-written GIF never
        // carries the final name. The using block closes the stream before the move.
        string tmp = output + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // No dithering: flat drawn colours stay
            // flat, which keeps the file small.
            gif.SaveAsGif(stream, new GifEncoder
            {
                ColorTableMode = GifColorTableMode.Local,
                Quantizer = new OctreeQuantizer(new QuantizerOptions { Dither = null }),
            });
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, output, overwrite: true);
        return new FileInfo(output).Length;
    }
}
