using Inkbrawl.Game.Arenas;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>Top of the arena floor; below the paper, so a drawn body drops onto it when the battle starts.</summary>
    public const float FloorTop = ArenaContent.FloorTop;
    public const float FloorLeft = ArenaContent.LeftWall;
    public const float FloorRight = ArenaContent.RightWall;

    static void BuildArena(GameObject arena, int index) => ArenaContent.Build(arena, index);
}
