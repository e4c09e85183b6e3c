using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>The overlay of a replay being watched: its badge and the "Skip" button.</summary>
public sealed class ReplayBar : Behaviour
{
    public Button? skipBtn;
}
