using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// An orthographic 2D camera looking down the z axis at its transform's position. <see cref="orthographicSize"/>
/// is half the visible height in world units, so the visible width is 2 × size × aspect, aspect being the
/// screen's width ÷ height. Screen points are pixels with the origin at the bottom left, y up, as touches are.
/// </summary>
public sealed class Camera : Behaviour
{
    RenderWorld? world;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour the frame is cleared to before this camera draws.</summary>
    public Color backgroundColor = Color.FromBytes(49, 77, 121);

    /// <summary>False: this camera draws over what lower-depth cameras drew, without clearing.</summary>
    public bool clearBackground = true;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask = -1;

    /// <summary>Always true: the game is 2D.</summary>
    public bool orthographic => true;

    float? aspectOverride;

    /// <summary>Width ÷ height of the screen, unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>
    /// Where on the screen the camera draws, as shares of the screen (bottom-left origin); the whole screen by
    /// default. A strip kept for something else (a banner) shrinks it, and the view keeps its scale by height.
    /// </summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The drawn part of the screen in pixels (bottom-left origin).</summary>
    public Rect pixelRect
    {
        get
        {
            var s = gameObject.Engine.Screen;
            float x0 = MathF.Round(Math.Clamp(rect.x, 0f, 1f) * s.width);
            float y0 = MathF.Round(Math.Clamp(rect.y, 0f, 1f) * s.height);
            float x1 = MathF.Round(Math.Clamp(rect.xMax, 0f, 1f) * s.width);
            float y1 = MathF.Round(Math.Clamp(rect.yMax, 0f, 1f) * s.height);
            return new Rect(x0, y0, MathF.Max(1f, x1 - x0), MathF.Max(1f, y1 - y0));
        }
    }

    /// <summary>True when the camera draws on the whole screen.</summary>
    public bool fullScreen => rect.x <= 0f && rect.y <= 0f && rect.xMax >= 1f && rect.yMax >= 1f;

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    Vector2 pixelOrigin => pixelRect.min;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? main
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e is null) return null;
            Camera? any = null;
            foreach (var c in e.Graphics.Cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 halfExtents => new(orthographicSize * aspect, orthographicSize);

    /// <summary>The visible world rectangle (for an unrotated camera).</summary>
    public Rect worldRect
    {
        get
        {
            var p = transform.position;
            var h = halfExtents;
            return new Rect(p.X - h.X, p.Y - h.Y, 2 * h.X, 2 * h.Y);
        }
    }

    /// <summary>The world rectangle that holds everything the camera sees, rotated or not.</summary>
    public Rect viewBounds
    {
        get
        {
            var o = pixelOrigin;
            var a = ScreenToWorldPoint(o);
            var b = ScreenToWorldPoint(o + new Vector2(pixelWidth, 0));
            var c = ScreenToWorldPoint(o + new Vector2(pixelWidth, pixelHeight));
            var d = ScreenToWorldPoint(o + new Vector2(0, pixelHeight));
            return Rect.MinMax(
                MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => 2f * orthographicSize / pixelHeight;

    /// <summary>A screen point (pixels, bottom-left origin) to the world; z is kept as the distance from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float upp = unitsPerPixel;
        var o = pixelOrigin;
        var offset = new Vector3((screen.X - o.X - pixelWidth * 0.5f) * upp, (screen.Y - o.Y - pixelHeight * 0.5f) * upp, 0);
        var rot = transform.rotation;
        if (rot != Quaternion.Identity) offset = Vector3.Transform(offset, rot);
        var p = transform.position;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>A world point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = transform.position;
        var offset = worldPoint - p;
        var rot = transform.rotation;
        if (rot != Quaternion.Identity) offset = Vector3.Transform(offset, Quaternion.Inverse(rot));
        float ppu = 1f / unitsPerPixel;
        var o = pixelOrigin;
        return new Vector3(offset.X * ppu + o.X + pixelWidth * 0.5f, offset.Y * ppu + o.Y + pixelHeight * 0.5f, worldPoint.Z - p.Z);
    }

    /// <summary>A world point to 0..1 of the view (bottom-left origin).</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var s = WorldToScreenPoint(worldPoint);
        var o = pixelOrigin;
        return new Vector3((s.X - o.X) / pixelWidth, (s.Y - o.Y) / pixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var o = pixelOrigin;
        return ScreenToWorldPoint(new Vector3(o.X + viewport.X * pixelWidth, o.Y + viewport.Y * pixelHeight, viewport.Z));
    }

    /// <summary>The world-to-screen mapping as a 2D matrix (pixels, bottom-left origin), for backends.</summary>
    public Matrix3x2 WorldToScreenMatrix()
    {
        var p = transform.position;
        float ppu = 1f / unitsPerPixel;
        float angle = QuaternionMath.ZAngle(transform.rotation) * MathF.PI / 180f;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
               * Matrix3x2.CreateRotation(-angle)
               * Matrix3x2.CreateScale(ppu)
               * Matrix3x2.CreateTranslation(pixelOrigin.X + pixelWidth * 0.5f, pixelOrigin.Y + pixelHeight * 0.5f);
    }

    internal long Order => creationIndex;

    protected override void Awake()
    {
        world = gameObject.Engine.Graphics;
        world.Add(this);
    }

    protected override void OnDestroy() => world?.Remove(this);
}
