using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The settings panel, opened from the main menu.</summary>
public class Setting : Behaviour
{
}
