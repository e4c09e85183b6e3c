namespace Inkbrawl.Platform;

/// <summary>An engine-wide system that runs at fixed points of the frame rather than as a component.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;

    /// <summary>After input is sampled, before any fixed step or update (UI presses are handled here).</summary>
    void EarlyUpdate(Engine engine) { }

    /// <summary>After the late updates, before drawing.</summary>
    void LateUpdate(Engine engine) { }
}
