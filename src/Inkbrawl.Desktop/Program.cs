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
        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    static int RunHeadless(HostOptions options)
    {
        using var host = HeadlessHost.Start(options.Seed, options.DataDir ?? AppPaths.ResolveDataPath(null), logToConsole: true);
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.FirstScene);
        int frames = options.Frames > 0 ? options.Frames : 600;
        host.RunFrames(frames);
        return 0;
    }

    static int RunWindowed(HostOptions options)
    {
        Console.Error.WriteLine("The window host is not built yet; use --headless.");
        return 1;
    }
}
