using System.Globalization;

namespace Inkbrawl.Platform;

/// <summary>Command-line options shared by the windowed and the headless host.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the game quits.</summary>
    public int Frames { get; set; }

    /// <summary>PNG of the last frame (windowed only).</summary>
    public string? Screenshot { get; set; }

    public int Seed { get; set; } = 1;

    public string? DataDir { get; set; }

    /// <summary>Timed touch events (see <see cref="TouchScript"/>).</summary>
    public string? Script { get; set; }

    /// <summary>Play this many levels headless with a bot, then quit.</summary>
    public int Sim { get; set; }

    /// <summary>A replay file to play ("--replay FILE"), in the window or headless.</summary>
    public string? Replay { get; set; }

    /// <summary>With <see cref="Sim"/>: write each level's replay into this folder.</summary>
    public string? Record { get; set; }

    /// <summary>Options the hosts do not know, left for the game.</summary>
    public List<string> Extra { get; } = new();

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            int NextInt()
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    throw new ArgumentException($"{a} needs a whole number, not \"{v}\".");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--script": o.Script = Next(); break;
                case "--sim": o.Sim = NextInt(); o.Headless = true; break;
                case "--replay": o.Replay = Next(); break;
                case "--record": o.Record = Next(); break;
                default: o.Extra.Add(a); break;
            }
        }
        return o;
    }
}
