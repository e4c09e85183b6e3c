/*
 * Each call looks up the current engine once and hands the line to its logger, or writes it to the
 * console with the same prefix that logger would add.
 */
namespace Inkbrawl.Platform;

/// <summary>The current engine's log. Lines written outside any engine go to the console.</summary>
public static class Log
{
    public static void Info(string message)
    {
        var e = Engine.CurrentOrNull;
        if (e is null) Console.WriteLine(message);
        else e.Log.Info(message);
    }

    public static void Warning(string message)
    {
        var e = Engine.CurrentOrNull;
        if (e is null) Console.WriteLine("[warn] " + message);
        else e.Log.Warning(message);
    }

    public static void Error(string message)
    {
        // Without an engine, errors go to standard error, the other two levels to standard output.
        var e = Engine.CurrentOrNull;
        if (e is null) Console.Error.WriteLine("[error] " + message);
        else e.Log.Error(message);
    }
}
