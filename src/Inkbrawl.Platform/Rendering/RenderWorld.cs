using System.Numerics;

namespace Inkbrawl.Platform;

public sealed partial class Engine
{
    RenderWorld? graphics;
    UiSystem? ui;

    /// <summary>Cameras, renderers and their per-frame simulation (particles); made on first use.</summary>
    public RenderWorld Graphics
    {
        get
        {
            if (graphics is null)
            {
                graphics = new RenderWorld(this);
                AddSystem(graphics);
            }
            return graphics;
        }
    }

    /// <summary>Canvases, pointer dispatch and the immediate-mode pass; made on first use.</summary>
    public UiSystem Ui
    {
        get
        {
            if (ui is null)
            {
                ui = new UiSystem(this);
                AddSystem(ui);
            }
            return ui;
        }
    }

    /// <summary>The UI system if anything made it, without making one.</summary>
    public UiSystem? UiOrNull => ui;

    /// <summary>Components with an immediate-mode hook, in creation order.</summary>
    internal readonly List<Component> guiComponents = new();

    void TrackComponent(Component c)
    {
        if (c is IOnGui)
        {
            guiComponents.Add(c);
            _ = Ui;
        }
        if (c is Renderer r) graphics?.Made(r);
    }
}

/// <summary>
/// The drawable world of one engine: its cameras and renderers, kept in lists the backend walks every frame
/// without allocating. Particle emitters and trails are stepped here after the late updates, before drawing.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    readonly Engine engine;
    // Every renderer in draw order, kept between frames: a join or a leave keeps it in order, a changed sorting
    // order sorts it again before the next collection.
    readonly List<Renderer> ordered = new();
    bool orderStale;
    readonly List<Camera> cameras = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<TrailRenderer> trails = new();

    // Renderers made since the backend last took them, while it watches (null until then): made inactive (pooled
    // effects, shots made ahead) they are not in the world until first shown, so this is how a backend can
    // prepare their drawing ahead.
    List<Renderer>? made;

    internal RenderWorld(Engine engine) => this.engine = engine;

    internal void Made(Renderer r) => made?.Add(r);

    /// <summary>Keeps every renderer made from now on, awake or not, for <see cref="TakeMade"/>.</summary>
    public void WatchMade() => made ??= new();

    /// <summary>Fills the list (cleared first) with the renderers made since the last call, and forgets them.</summary>
    public void TakeMade(List<Renderer> into)
    {
        into.Clear();
        if (made is null || made.Count == 0) return;
        into.AddRange(made);
        made.Clear();
    }

    /// <summary>Particles run before the UI systems' late pass.</summary>
    public int Order => -100;

    /// <summary>Every renderer in the world, in draw order as of the last collection.</summary>
    public IReadOnlyList<Renderer> Renderers => ordered;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>GPU draw calls the backend issued for the last frame drawn: batches of geometry split wherever
    /// the texture, shader, clip or draw mode changes (benchmarks and tests read it).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Primitives (fills, outlines, shadows, glyph runs) the backend submitted for the last frame drawn;
    /// many of them share one draw call.</summary>
    public int Submissions { get; set; }

    /// <summary>Times the backend's vertex batch filled up and was flushed early in the last frame drawn.</summary>
    public int BatchOverflows { get; set; }

    /// <summary>Renderers the backend drew in the last frame drawn.</summary>
    public int RenderersDrawn { get; set; }

    internal void Add(Renderer r)
    {
        if (orderStale) ordered.Add(r);
        else
        {
            int at = Find(r);
            ordered.Insert(at >= 0 ? at : ~at, r);
        }
        if (r is ParticleEmitter p) emitters.Add(p);
        if (r is TrailRenderer t) trails.Add(t);
    }

    internal void Remove(Renderer r)
    {
        int at = orderStale ? -1 : Find(r);
        if (at >= 0 && ReferenceEquals(ordered[at], r)) ordered.RemoveAt(at);
        else ordered.RemoveReference(r);
        if (r is ParticleEmitter p) emitters.RemoveReference(p);
        if (r is TrailRenderer t) trails.RemoveReference(t);
    }

    // Where the renderer stands in the kept order, or the complement of where it would go.
    int Find(Renderer r) => ordered.BinarySearch(r, RendererOrder.Instance);

    internal void OrderChanged() => orderStale = true;

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.RemoveReference(c);

    /// <summary>
    /// Draws physics bodies between their last two physics poses (on by default). Physics steps at a fixed 50 Hz
    /// while frames come at the display's rate; drawing each body where it stands between its last two steps,
    /// by the share of a step the clock has run past the last one, keeps the motion smooth. Drawing only: the
    /// transforms the game and the physics read are never changed.
    /// </summary>
    public bool interpolate = true;

    /// <summary>Share of a fixed step the game clock has run past the last physics step, from 0 to 1.</summary>
    public float InterpolationFraction
    {
        get
        {
            var time = engine.Time;
            return time.fixedDeltaTime > 0f ? Math.Clamp(time.accumulator / time.fixedDeltaTime, 0f, 1f) : 1f;
        }
    }

    /// <summary>
    /// The matrix to draw a transform with: its world matrix, moved with the nearest physics body at or above it
    /// from the body's last physics pose to the drawn pose between its last two.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform t)
    {
        var m = t.localToWorldMatrix;
        if (!TryDrawMove(t, out var move)) return m;
        // The move is a turn in the plane and a shift: only the rows' x and y change (a full matrix product per
        // drawn renderer costs more than the rest of its placing).
        var (sin, cos) = MathF.SinCos(move.Turn);
        float tx = move.Pivot.X - (move.Pivot.X * cos - move.Pivot.Y * sin) + move.Shift.X;
        float ty = move.Pivot.Y - (move.Pivot.X * sin + move.Pivot.Y * cos) + move.Shift.Y;
        Turn(ref m.M11, ref m.M12, m.M14, cos, sin, tx, ty);
        Turn(ref m.M21, ref m.M22, m.M24, cos, sin, tx, ty);
        Turn(ref m.M31, ref m.M32, m.M34, cos, sin, tx, ty);
        Turn(ref m.M41, ref m.M42, m.M44, cos, sin, tx, ty);
        return m;
    }

    static void Turn(ref float x, ref float y, float w, float cos, float sin, float tx, float ty)
    {
        float nx = x * cos - y * sin + w * tx;
        y = x * sin + y * cos + w * ty;
        x = nx;
    }

    bool TryDrawMove(Transform t, out DrawMove move)
    {
        move = default;
        if (!interpolate || engine.Physics is not PhysicsWorld) return false;
        // A body the solver does not move (switched off, static) is carried by whatever carries its object.
        for (var p = t; p is not null; p = p.parent)
            if (p.body is { } rb && PhysicsWorld.MovedBySolver(rb))
                return PhysicsWorld.TryDrawMove(rb, InterpolationFraction, out move);
        return false;
    }

    /// <summary>A world point that moves with a transform (a trail's points, say), where it is drawn.</summary>
    public Vector3 DrawPoint(Vector3 world, Transform owner)
        => TryDrawCorrection(owner, out var c) ? Vector3.Transform(world, c) : world;

    /// <summary>The world-space move drawing applies to everything under this transform; false for none.</summary>
    public bool TryDrawCorrection(Transform t, out Matrix4x4 correction)
    {
        bool moved = TryDrawMove(t, out var move);
        correction = moved ? move.Matrix : Matrix4x4.Identity;
        return moved;
    }

    /// <summary>Fills the list with the visible renderers in draw order; reuses the caller's list.</summary>
    public void CollectVisible(List<Renderer> into, int cullingMask = -1) => CollectVisible(into, cullingMask, null);

    /// <summary>The same, leaving out renderers whose bounds lie wholly outside the given world rectangle.</summary>
    public void CollectVisible(List<Renderer> into, int cullingMask, Rect? view)
    {
        into.Clear();
        if (orderStale)
        {
            ordered.Sort(RendererOrder.Comparison);
            orderStale = false;
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            if (!r.isVisible || (cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (view is { } v && r.TryGetWorldBounds(out var b) && !b.Overlaps(v)) { Culled++; continue; }
            into.Add(r);
        }
    }

    /// <summary>Renderers left out as off-screen since start-up (for checks and benchmarks).</summary>
    public long Culled { get; private set; }

    /// <summary>Cameras that draw, lowest depth first.</summary>
    public void CollectCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras) if (c.isActiveAndEnabled) into.Add(c);
        into.Sort(CameraOrder.Comparison);
    }

    public void LateUpdate(Engine e)
    {
        // Particles and trails are only ever drawn (they draw from the effects' own random source).
        if (!e.Presents) return;
        float dt = e.Time.deltaTime;
        for (int i = 0; i < emitters.Count; i++)
        {
            var p = emitters[i];
            if (!p.IsDestroyed && p.gameObject.activeInHierarchy) p.Simulate(dt);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (!t.IsDestroyed && t.gameObject.activeInHierarchy) t.Simulate(dt);
        }
    }

    sealed class RendererOrder : IComparer<Renderer>
    {
        public static readonly RendererOrder Instance = new();

        // Sorting with a comparer makes a delegate each time; this one is made once.
        public static readonly Comparison<Renderer> Comparison = Instance.Compare;

        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.sortingOrder.CompareTo(b!.sortingOrder);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();

        public static readonly Comparison<Camera> Comparison = Instance.Compare;

        public int Compare(Camera? a, Camera? b)
        {
            int c = a!.depth.CompareTo(b!.depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
