using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content;

/// <summary>A backdrop layer that follows the camera by a fraction of its movement, so distant things move slower.</summary>
public sealed class ParallaxLayer : Behaviour
{
    /// <summary>0 stays with the world, 1 stays with the camera.</summary>
    public float follow = 0.5f;

    Vector3 origin;

    protected override void Awake() => origin = transform.localPosition;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        transform.localPosition = origin + new Vector3(c.X * follow, c.Y * follow * 0.5f, 0);
    }
}
