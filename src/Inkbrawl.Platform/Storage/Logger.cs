namespace Inkbrawl.Platform;

/// <summary>
/// The engine log: plain, warning and error lines to the console and a log file in the data folder; debug lines
/// (details a player need not see) to the file only. A line is cut at <see cref="MaxLineChars"/>; the file is
/// rotated to "NAME.1" past <see cref="MaxFileBytes"/>, so the two together never take more than twice that.
/// </summary>
public sealed class Logger : IDisposable
{
    public const int MaxLineChars = 8 * 1024;
    public const long MaxFileBytes = 4L * 1024 * 1024;

    readonly string? filePath;
    StreamWriter? file;
    long fileBytes;
    readonly bool console;
    readonly object gate = new();
    readonly Queue<string> recent = new();
    bool closed;

    public Logger(string? filePath, bool toConsole)
    {
        console = toConsole;
        this.filePath = filePath;
        if (filePath is null) return;
        Open();
        if (fileBytes > MaxFileBytes) Rotate();
    }

    void Open()
    {
        try
        {
            var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fileBytes = stream.Length;
            // Text that is not valid UTF-16 (a lone surrogate from a damaged reply) is written as U+FFFD, never thrown.
            file = new StreamWriter(stream, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file = null;
        }
    }

    // The previous file becomes "NAME.1" (replacing the one before) and a new one starts.
    void Rotate()
    {
        file?.Dispose();
        file = null;
        try
        {
            File.Move(filePath!, filePath + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.WriteAllText(filePath!, ""); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
        Open();
    }

    /// <summary>The text cut to <paramref name="max"/> characters, saying how much was left out.</summary>
    public static string Cap(string? text, int max)
    {
        text ??= "";
        if (text.Length <= max) return text;
        int cut = max;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + $"… ({text.Length - cut} more characters)";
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
        message = Cap(message, MaxLineChars);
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
            if (!closed && file is not null)
            {
                if (fileBytes > MaxFileBytes) Rotate();
                try
                {
                    file?.WriteLine(line);
                    fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    // A full disk costs the log line, not the game.
                }
            }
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
