using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Replay;

/// <summary>Where a GIF export stands.</summary>
public enum GifState { Idle, Rendering, Encoding, Done, Failed }

/// <summary>A snapshot of a GIF export: its state, how far it is (0 to 1), and the file or the reason.</summary>
public readonly record struct GifProgress(GifState state, float fraction, string message);

/// <summary>
/// Renders the end of a replayed battle off screen and writes it as an animated GIF. The host that can draw
/// supplies one (<see cref="GifExport.Exporter"/>); it works beside the frame loop and is polled for progress.
/// </summary>
public interface IGifExporter
{
    /// <summary>Starts exporting; false when an export is already running.</summary>
    bool Start(ReplayData replay);

    GifProgress Progress { get; }
}

/// <summary>The current engine's GIF exporter, when its host can draw off screen.</summary>
public static class GifExport
{
    /// <summary>Seconds of battle a GIF shows, ending with the knock-out.</summary>
    public const float ClipSeconds = 6f;
    public const int FramesPerSecond = 25;
    public const int Width = 854;
    public const int Height = 480;

    static readonly EngineLocal<IGifExporter?> exporter = new(static () => null);

    public static IGifExporter? Exporter
    {
        get => Engine.CurrentOrNull is null ? null : exporter.Value;
        set => exporter.Value = value;
    }
}
