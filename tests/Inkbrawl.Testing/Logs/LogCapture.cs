using Inkbrawl.Platform;

namespace Inkbrawl.Testing;

/// <summary>
/// Every line an engine's log writes while the capture lasts, from any thread, with no cap on how many (the log
/// itself keeps only its recent lines).
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly Logger log;
    readonly List<string> lines = new();

    public LogCapture(Logger log)
    {
        this.log = log;
        log.Written += OnWritten;
    }

    /// <summary>The messages so far, oldest first, without the level prefix.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public bool Contains(string text) => Count(text) > 0;

    void OnWritten(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }

    public void Dispose() => log.Written -= OnWritten;
}
