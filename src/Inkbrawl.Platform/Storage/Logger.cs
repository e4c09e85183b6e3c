namespace Inkbrawl.Platform;

/// <summary>
/// The engine log: plain, warning and error lines to the console and a log file in the data folder; debug lines
/// (details a player need not see) to the file only.
/// </summary>
public sealed class Logger : IDisposable
{
    readonly StreamWriter? file;
    readonly bool console;
    readonly object gate = new();
    readonly Queue<string> recent = new();
    bool closed;

    public Logger(string? filePath, bool toConsole)
    {
        console = toConsole;
        if (filePath is null) return;
        try
        {
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException)
        {
            file = null;
        }
        catch (UnauthorizedAccessException)
        {
            file = null;
        }
    }

    /// <summary>How many recent lines <see cref="Lines"/> keeps.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Debug => "[debug] " + message,
            _ => message,
        };
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > Capacity) recent.Dequeue();
            if (console && level != LogLevel.Debug)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            // A worker thread may still log after its engine has ended; the file is closed by then.
            if (!closed) file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>The recent lines, oldest first (warnings and errors carry their prefix).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    /// <summary>True when a recent line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var l in recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            file?.Dispose();
        }
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Kept in the file and the recent lines, never shown on the console.</summary>
    Debug,
}
