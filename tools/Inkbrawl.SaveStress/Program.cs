using System.Globalization;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.SaveStress;

/// <summary>
/// Saves the game's save file in a tight loop so a test can kill the process at random moments and check that
/// the file on disk is always a whole document. Each document carries a sequence number and a payload derived
/// from it; after each completed save the number is printed as "saved N".
/// </summary>
public static class Program
{
    public const string SeqKey = "Seq";
    public const string PayloadKey = "Payload";

    /// <summary>The payload belonging to a sequence number: large enough that a write takes a while.</summary>
    public static string Payload(int seq, int length) =>
        string.Create(length, seq, static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + (s + i) % 26);
        });

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Inkbrawl.SaveStress <data folder> [payload length] [count]");
            return 2;
        }
        int length = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32 * 1024;
        int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
        // The save store belongs to an engine; this one only gives it the data folder.
        using var engine = new Engine(new EngineOptions { DataPath = args[0], LogToFile = false, Headless = true });
        GameSave.Reset(args[0]);
        int seq = GameSave.GetInt(SeqKey, 0);
        Console.Out.WriteLine("start " + seq.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (int n = 0; n < count; n++)
        {
            seq++;
            GameSave.SetInt(SeqKey, seq);
            GameSave.SetString(PayloadKey, Payload(seq, length));
            GameSave.Save();
            Console.Out.WriteLine("saved " + seq.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }
}
