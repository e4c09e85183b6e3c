/*
 * Builds an arena's colliders as child objects: a box floor, a convex polygon per mound, two walls
 * and a wide trigger below. AddPhysics works out the sizes and hands each position to Piece, which
 * measures height from the arena floor and parents the object to the arena.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content.Arenas;

public static partial class ArenaContent
{
    /// <summary>Floor friction: high enough that a vehicle's balloons grip rather than skate.</summary>
    public const float FloorFriction = 0.8f;

    /// <summary>The floor and its mounds (tagged "Ground"), the two walls and the trigger at the bottom of the chasm.</summary>
    static void AddPhysics(GameObject arena)
    {
        // The floor runs 2 units past the outer face of each wall, so no gap opens under them.
        float left = LeftWall - WallThickness - 2, right = RightWall + WallThickness + 2;
        var floor = Piece(arena, "Floor", Definition.GroundTag, new Vector2((left + right) / 2, (GroundLevel + GroundBottom) / 2));
        floor.AddComponent<BoxCollider2D>(b =>
        {
            b.size = new Vector2(right - left, GroundLevel - GroundBottom);
            b.friction = FloorFriction;
        });
        for (int i = 0; i < Mounds.Length; i++)
        {
            var (x, hw, h) = Mounds[i];
            var mound = Piece(arena, "Mound" + (i + 1), Definition.GroundTag, new Vector2(x, GroundLevel));
            // Seven points on the arc: a convex shape within the physics engine's corner limit.
            var points = new Vector2[7];
            for (int k = 0; k < points.Length; k++)
            {
                float u = -1 + 2f * k / (points.Length - 1);
                // With 7 points u goes -1, -2/3, -1/3, 0 and so on up to 1, giving heights 0,
                // 0.75h, 0.94h and h. The two end points sink 0.3 below the floor surface, so the
                // mound's edge leaves no lip. Max keeps rounding from handing Sqrt a negative
                // number.
                points[k] = new Vector2(u * hw, h * MathF.Sqrt(MathF.Max(0, 1 - u * u)) - (k == 0 || k == points.Length - 1 ? 0.3f : 0f));
            }
            mound.AddComponent<PolygonCollider2D>(p =>
            {
                p.points = points;
                p.friction = FloorFriction;
            });
        }
        // Shifting the centre outwards by half the thickness puts the inner face exactly on
        // LeftWall or RightWall.
        Wall(arena, "LeftWall", LeftWall - WallThickness / 2);
        Wall(arena, "RightWall", RightWall + WallThickness / 2);
        // The box is 10 high and centred 5 below BottomTriggerTop, so its top edge lies on that
        // level.
        var bottom = Piece(arena, "BottomGround", "Untagged", new Vector2((LeftWall + RightWall) / 2, BottomTriggerTop - 5));
        bottom.AddComponent<BoxCollider2D>(b =>
        {
            b.size = new Vector2(600, 10);
            b.isTrigger = true;
        });
        bottom.AddComponent<BottomGround>();
    }

    static void Wall(GameObject arena, string name, float x)
    {
        var wall = Piece(arena, name, "Untagged", new Vector2(x, GroundLevel + WallHeight / 2));
        wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(WallThickness, WallHeight));
    }

    static GameObject Piece(GameObject arena, string name, string tag, Vector2 at)
    {
        var go = new GameObject(arena.Engine, name) { tag = tag };
        go.transform.SetParent(arena.transform, false);
        go.transform.localPosition = new Vector3(at.X, at.Y + FloorTop, 0);
        return go;
    }
}
