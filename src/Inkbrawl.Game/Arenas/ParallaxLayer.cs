using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Arenas;

/// <summary>Scenery that follows the camera by a share of its motion, so far layers drift slower than near ones.</summary>
public sealed class ParallaxLayer : Behaviour
{
    /// <summary>1 moves with the camera (the sky), 0 stays put (the floor).</summary>
    public float follow = 0.5f;

    /// <summary>Share of the camera's zoom the layer follows, so the sky keeps filling the view.</summary>
    public float zoomFollow;

    Vector3 home;
    Camera? cam;

    protected override void Awake() => home = transform.localPosition;

    protected override void LateUpdate()
    {
        // The layers only move the picture.
        if (!gameObject.Engine.Presents) return;
        // Looked up once: the camera list walk allocates an enumerator every frame.
        if (cam == null || !cam.isActiveAndEnabled) cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        transform.localPosition = new Vector3(home.X + c.X * follow, home.Y + c.Y * follow, home.Z);
        if (zoomFollow > 0)
        {
            float k = 1f + (cam.orthographicSize / 20f - 1f) * zoomFollow;
            transform.localScale = new Vector3(k, k, 1);
        }
    }
}
