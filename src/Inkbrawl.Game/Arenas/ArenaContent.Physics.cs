using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Arenas;

public static partial class ArenaContent
{
    /// <summary>Floor friction: high enough that a vehicle's balloons grip rather than skate.</summary>
    public const float FloorFriction = 0.8f;

    /// <summary>Names of the two wall pieces, which close in at sudden death.</summary>
    public const string LeftWallName = "LeftWall", RightWallName = "RightWall";

    /// <summary>Name of a wall's spikes, shown while it closes in.</summary>
    public const string SpikesName = "Spikes";

    /// <summary>The floor and its mounds (tagged "Ground"), the two walls and the trigger at the bottom of the chasm.</summary>
    static void AddPhysics(GameObject arena, int index, Theme theme)
    {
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
                points[k] = new Vector2(u * hw, h * MathF.Sqrt(MathF.Max(0, 1 - u * u)) - (k == 0 || k == points.Length - 1 ? 0.3f : 0f));
            }
            mound.AddComponent<PolygonCollider2D>(p =>
            {
                p.points = points;
                p.friction = FloorFriction;
            });
        }
        Wall(arena, LeftWallName, LeftWall - WallThickness / 2, Wall(index, theme, left: true), Spikes(theme, 1));
        Wall(arena, RightWallName, RightWall + WallThickness / 2, Wall(index, theme, left: false), Spikes(theme, -1));
        var bottom = Piece(arena, "BottomGround", "Untagged", new Vector2((LeftWall + RightWall) / 2, BottomTriggerTop - 5));
        bottom.AddComponent<BoxCollider2D>(b =>
        {
            b.size = new Vector2(600, 10);
            b.isTrigger = true;
        });
        bottom.AddComponent<BottomGround>();
    }

    // A wall is kinematic, so it can close in and push what it meets; its look and its hidden spikes move with it.
    static void Wall(GameObject arena, string name, float x, MeshBuilder look, MeshBuilder spikes)
    {
        var wall = Piece(arena, name, "Untagged", new Vector2(x, GroundLevel + WallHeight / 2));
        wall.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
        wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(WallThickness, WallHeight));
        wall.AddComponent<SpikedWall>();
        var below = new Vector3(0, -(GroundLevel + WallHeight / 2), 0);
        Look(wall, "WallLook", WallOrder, new Vector3(-x, 0, 0) + below, look);
        float face = x < (LeftWall + RightWall) / 2 ? WallThickness / 2 : -WallThickness / 2;
        Look(wall, SpikesName, WallOrder + 1, new Vector3(face, 0, 0) + below, spikes).SetActive(false);
    }

    static GameObject Look(GameObject parent, string name, int order, Vector3 at, MeshBuilder mesh)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh.Build(name);
        go.AddComponent<MeshRenderer>(r => r.sortingOrder = order);
        return go;
    }

    static GameObject Piece(GameObject arena, string name, string tag, Vector2 at)
    {
        var go = new GameObject(arena.Engine, name) { tag = tag };
        go.transform.SetParent(arena.transform, false);
        go.transform.localPosition = new Vector3(at.X, at.Y + FloorTop, 0);
        return go;
    }
}
