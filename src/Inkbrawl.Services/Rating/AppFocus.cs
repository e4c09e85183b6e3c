using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// The host tells the service layer when the game loses and regains the player's attention (a window losing or
/// regaining focus, an app going to the background). Calling it every frame with the current state is fine:
/// only changes count.
/// </summary>
public static class AppFocus
{
    static readonly EngineLocal<bool> focused = new(static () => true);

    public static void Report(bool hasFocus)
    {
        if (focused.Value == hasFocus) return;
        focused.Value = hasFocus;
        if (Singleton<SDKRateUs>.HasInstance) Singleton<SDKRateUs>.Instance.OnApplicationPause(!hasFocus);
    }
}
