using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Scenes;

/// <summary>The game scene's menus and panels, as the scene set-up hands them to the match controller.</summary>
public sealed record MenuSet(
    Canvas canvas,
    MainMenu mainMenu,
    Setting setting,
    GameEnd gameEnd,
    WacthVideo wacthVideo,
    Comment comment,
    CoinBar coinBar,
    LevelProgress levelProgress)
{
    /// <summary>The arsenal entries, in list order.</summary>
    public List<EquipmentItem> arsenalItems { get; init; } = new();

    /// <summary>The overlay shown while a replay is watched.</summary>
    public Replay.ReplayBar? replayBar { get; init; }
}
