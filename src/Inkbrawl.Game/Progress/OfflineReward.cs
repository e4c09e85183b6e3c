using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>The panel that offers the coins earned while the game was closed.</summary>
public class OfflineReward : Behaviour
{
    /// <summary>The amount on offer; it is paid when the panel is closed.</summary>
    public int reward { get; private set; }

    public void Show(int amount)
    {
        reward = amount;
        gameObject.SetActive(true);
    }
}
