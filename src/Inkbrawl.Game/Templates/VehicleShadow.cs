using System.Numerics;
using Inkbrawl.Game.Arenas;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// A soft shadow on the ground under a vehicle in the arena: as wide as the vehicle, fading and narrowing as
/// the vehicle rises, gone over the edge. Drawn only: nothing reads it.
/// </summary>
public sealed class VehicleShadow : Behaviour
{
    public const int SortingOrder = -10;
    public static readonly Color Tint = new(0.1f, 0.07f, 0.16f, 0.2f);

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public const float FadeHeight = 9f;

    ShapeRenderer? shadow;
    GeometryCreater? creater;

    protected override void Awake()
    {
        creater = GetComponent<GeometryCreater>();
        var go = new GameObject("Shadow");
        go.transform.SetParent(transform, false);
        shadow = go.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Capsule;
            s.color = Tint;
            s.shadowColor = Tint;
            s.shadowOffset = Vector2.Zero;
            s.shadowSoftness = 0.7f;
            s.sortingOrder = SortingOrder;
            s.enabled = false;
        });
    }

    protected override void LateUpdate()
    {
        if (shadow == null || creater == null || !gameObject.Engine.Presents) return;
        var gm = GameManager.instance;
        bool inArena = gm != null && gm.battleScene != null && gm.battleScene.activeInHierarchy;
        if (!inArena || !Extent(creater, out float minX, out float maxX, out float bottom))
        {
            shadow.enabled = false;
            return;
        }
        float mid = (minX + maxX) * 0.5f;
        float? ground = ArenaContent.SurfaceTop(mid);
        float height = ground is { } g ? bottom - g : float.PositiveInfinity;
        float fade = Math.Clamp(1f - height / FadeHeight, 0f, 1f);
        shadow.enabled = fade > 0.02f && height > -2f;
        if (!shadow.enabled) return;
        float width = (maxX - minX + 1f) * (0.7f + 0.3f * fade);
        var t = shadow.transform;
        // On the ground's top band, just under its edge, as a side view shows it.
        t.position = new Vector3(mid, ground!.Value - 0.3f, 0f);
        t.rotation = Quaternion.Identity;
        // Sizes are in the parent's space, which the enemy's mirroring flips.
        var scale = transform.lossyScale;
        shadow.size = new Vector2(width / MathF.Max(0.01f, MathF.Abs(scale.X)), 0.45f / MathF.Max(0.01f, MathF.Abs(scale.Y)));
        shadow.color = Tint.WithAlpha(Tint.a * fade);
        shadow.shadowColor = shadow.color;
    }

    // The span of the vehicle's live pieces and the lowest of them.
    static bool Extent(GeometryCreater creater, out float minX, out float maxX, out float bottom)
    {
        minX = float.MaxValue;
        maxX = float.MinValue;
        bottom = float.MaxValue;
        bool any = false;
        foreach (var u in creater.units)
        {
            if (u == null || !u.gameObject.activeInHierarchy) continue;
            var p = u.transform.position;
            minX = MathF.Min(minX, p.X - 0.5f);
            maxX = MathF.Max(maxX, p.X + 0.5f);
            bottom = MathF.Min(bottom, p.Y - 0.5f);
            any = true;
        }
        return any;
    }
}
