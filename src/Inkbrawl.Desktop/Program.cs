/*
 * Parses the command line, claims the data folder and runs one mode: the GIF renderer, a bot
 * simulation, a replay, a fixed number of headless frames, or the window. Main holds the folder
 * lock around the whole run, so it is released only after the chosen mode has returned and its
 * host is disposed. Bad arguments end with exit code 2, a window host that doesn't open with 3,
 * and a folder that can't be locked with 4.
 */
using Inkbrawl.Game;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        // A sim without --data-dir plays on a fresh folder of its own, never on the player's save; a headless
        // replay always does.
        string? folder = options.Sim > 0 ? options.DataDir
            : options.Headless && options.Replay is not null ? null
            : AppPaths.ResolveDataPath(options.DataDir);
        // Stays null when the run has no folder to lock; the using statement below accepts null
        // and then releases nothing.
        DataFolderLock? held = null;
        if (folder is not null)
        {
            held = DataFolderLock.TryAcquire(folder, out var problem);
            if (held is null)
            {
                Console.Error.WriteLine(problem);
                // A windowed player may have no console to read, so the problem is shown in a
                // message as well; a headless run must not wait on one.
                if (!options.Headless) DesktopHost.ShowMessage(problem, options);
                return FolderInUseExitCode;
            }
        }
        using (held)
        {
            // "--gif OUT" with "--replay FILE": the GIF renderer the game starts as a process of its own.
            int gif = options.Extra.IndexOf(Sharing.GifRenderer.Option);
            // Checked before the headless and windowed modes, so it wins over both. The option as
            // the last argument, with no output after it, is ignored and the normal mode runs.
            if (gif >= 0 && gif + 1 < options.Extra.Count) return Sharing.GifRenderer.Run(options, options.Extra[gif + 1]);
            return options.Headless ? RunHeadless(options, folder) : RunWindowed(options);
        }
    }

    /// <summary>The exit code of a game that found its data folder held by another.</summary>
    public const int FolderInUseExitCode = 4;

    static int RunHeadless(HostOptions options, string? folder)
    {
        // The order decides when options are combined: a simulation wins over a replay, and either
        // returns before a script is loaded or a host started.
        if (options.Sim > 0)
        {
            var bot = BotStyle(options);
            // BotStyle has already printed the reason, so only the exit code is left to give.
            if (bot is null) return 2;
            return Game.Automation.AutoplayRunner.Main(options.Sim, options.Seed, Console.Out, bot.Value, options.Record, folder);
        }
        if (options.Replay is { } replay) return Game.Replay.ReplayRunner.Main(replay, Console.Out, Console.Error);
        TouchScript? script = null;
        if (options.Script is { } path)
        {
            // Loaded before the host starts, so an unreadable script ends the run without starting
            // an engine.
            script = TouchScript.Load(path, out var problem);
            if (script is null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
        }
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs the window; it is ignored with --headless.");
        using var host = HeadlessHost.Start(options.Seed, folder, logToConsole: true);
        if (script is not null)
        {
            // Created once and captured by the callback: touch phases depend on the previous
            // sample, so a new source per frame would lose them.
            var pointer = new PointerTouchSource();
            host.BeforeFrame = h =>
            {
                var (down, pos, keys) = script.Advance(h.Engine.Time.realtimeSinceStartup, h.Engine.Screen.width, h.Engine.Screen.height);
                // Script positions have y running down, so they are flipped here just as
                // RaylibInput does for the window.
                h.Engine.Input.SetTouch(pointer.Sample(down, new System.Numerics.Vector2(pos.X, h.Engine.Screen.height - pos.Y)));
                // A new list, so adding this frame's presses doesn't alter the script's own
                // collection of held keys.
                var held = new List<Key>(script.Held);
                held.AddRange(keys);
                h.Engine.Input.SetKeys(held, keys);
            };
        }
        // The order matters: StartScene looks names up among the registered scenes, so registering
        // later would make it reject the extra ones and fall back to the first scene.
        GameBoot.Configure(host.Engine);
        RegisterExtraScenes(host.Engine);
        host.Engine.Scenes.LoadSceneNow(StartScene(options, host.Engine));
        // Zero or a negative count also means 600 frames, so a headless run always ends.
        int frames = options.Frames > 0 ? options.Frames : 600;
        host.RunFrames(frames);
        return 0;
    }

    /// <summary>The scene that proves drawing, UI and input, whatever state the game's own scene is in.</summary>
    public const string PlaceholderScene = "Placeholder";

    internal static void RegisterExtraScenes(Engine engine)
    {
        engine.Scenes.Register(PlaceholderScene, Game.Dev.PlaceholderScene.Build);
        engine.Scenes.Register(Scenes.GalleryScene.Name, Scenes.GalleryScene.Build);
        Game.Dev.MenuShowcase.Register(engine);
        Game.Dev.EquipmentShowcase.Register(engine);
        Game.Automation.BattleShowcase.Register(engine);
        Game.Automation.BenchBattle.Register(engine);
    }

    /// <summary>"--bot smart" (the default) or "--bot naive": who plays the "--sim" levels; null after a wrong name.</summary>
    internal static Game.Automation.BotStyle? BotStyle(HostOptions options)
    {
        int i = options.Extra.IndexOf("--bot");
        if (i < 0) return Game.Automation.BotStyle.Smart;
        var name = i + 1 < options.Extra.Count ? options.Extra[i + 1] : "";
        var style = Game.Automation.AutoplayBot.ParseStyle(name);
        // A wrong name returns null after the message, and RunHeadless turns that into exit code 2
        // instead of playing with a bot nobody asked for.
        if (style is null) Console.Error.WriteLine($"--bot needs \"smart\" or \"naive\", not \"{name}\".");
        return style;
    }

    /// <summary>"--scene NAME" starts in that scene instead of the start-up scene.</summary>
    internal static string StartScene(HostOptions options, Engine engine)
    {
        int i = options.Extra.IndexOf("--scene");
        // "--scene" as the last argument has no name to look up and quietly gives the first scene;
        // an unknown name does the same but logs an error.
        if (i < 0 || i + 1 >= options.Extra.Count) return GameBoot.FirstScene;
        var name = options.Extra[i + 1];
        if (engine.Scenes.Has(name)) return name;
        engine.Log.Error($"No scene named \"{name}\"; starting with \"{GameBoot.FirstScene}\".");
        return GameBoot.FirstScene;
    }

    static int RunWindowed(HostOptions options)
    {
        using var host = DesktopHost.Open(options);
        // The host is null when it could not be opened; otherwise the exit code is whatever its
        // Run returns.
        if (host is null) return 3;
        return host.Run();
    }
}
