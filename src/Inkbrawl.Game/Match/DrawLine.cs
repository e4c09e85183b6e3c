using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Turns the player's finger movement in the drawing area into strokes, limited by the ink of the length upgrade.
/// Each released stroke goes to the player's vehicle assembler, which grows a body along it.
/// </summary>
public sealed class DrawLine : Behaviour
{
    /// <summary>Minimum distance between two consecutive stroke points, in world units.</summary>
    public const float MinDistance = 0.1f;

    public float length;
    public float usedLenght;
    public bool isPressing;
    public bool painting;
    public List<Vector3> points = new();

    /// <summary>
    /// The drawing sheet in world units: stroke points are held inside it, so no body grows off the paper or
    /// inside the enemy's vehicle. Null lets a stroke go anywhere.
    /// </summary>
    public Rect? sheet;

    /// <summary>Draws the open stroke; found on this object.</summary>
    public LineRenderer? lr;

    /// <summary>The fraction of ink left; slightly below 0 when the last segment overshot the ink.</summary>
    public float residue => 1f - usedLenght / length;

    protected override void Awake()
    {
        points = new List<Vector3>();
        lr = GetComponent<LineRenderer>();
        StartPaint();
    }

    /// <summary>Enables drawing with fresh ink and an empty stroke.</summary>
    public void StartPaint()
    {
        painting = true;
        points.Clear();
        length = GameDataManager.GetUpgradeValue(UpgradeType.Lenght);
        usedLenght = 0;
    }

    /// <summary>Disables drawing and clears the shown stroke.</summary>
    public void StopPaint()
    {
        painting = false;
        isPressing = false;
        HideLine();
    }

    protected override void Update()
    {
        if (!painting) return;
        if (InputUnified.GetMouseDown && !InputUnified.IsOverUI)
        {
            isPressing = true;
            ShowLine();
        }
        else if (InputUnified.IsTouching && isPressing)
        {
            Drag();
        }
        else if (InputUnified.GetMouseUp && isPressing && points.Count > 0)
        {
            Release();
        }
    }

    void Drag()
    {
        // The ink is checked before a segment is added, so the last one may overshoot by one frame's movement.
        if (usedLenght >= length) return;
        var p = OnSheet(ScreenToWorld(InputUnified.MousePosition));
        if (points.Count > 0)
        {
            var last = points[^1];
            float d = Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(p.X, p.Y));
            if (d <= MinDistance) return;
            usedLenght += d;
            points.Add(new Vector3(p.X, p.Y, 0));
            UpdateLine();
            SetLengthBar(1f - Math.Clamp(usedLenght / length, 0f, 1f));
        }
        else
        {
            points.Add(new Vector3(p.X, p.Y, 0));
            UpdateLine();
        }
        ConnectTest(p);
    }

    void Release()
    {
        isPressing = false;
        HideLine();
        var stroke = points.ToArray();
        points.Clear();
        var creater = GameManager.instance?.geometryCreater;
        if (creater != null) creater.StartCreate(stroke);
    }

    static void SetLengthBar(float fraction)
    {
        var bar = GameManager.instance?.mainMenu?.lenghtBar;
        if (bar != null) bar.SetLengthBar(fraction);
    }

    /// <summary>Length of the connect-target ray; a ray that starts inside a collider hits it.</summary>
    public const float ConnectRayLength = 0.001f;

    // Shows the hint icon of a connect target under the stroke point: an object on the default layer that
    // carries a prompt on itself or below.
    static void ConnectTest(Vector3 p)
    {
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.UnitX, ConnectRayLength, 1 << Definition.defaultLayer);
        if (!hit) return;
        var target = hit.transform;
        if (target == null) return;
        var prompt = target.gameObject.GetComponentInChildren<DrawLinePrompt>();
        if (prompt != null) prompt.Show();
    }

    void ShowLine()
    {
        if (lr != null) lr.enabled = true;
    }

    void UpdateLine()
    {
        if (lr == null) return;
        lr.positionCount = points.Count;
        lr.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
    }

    void HideLine()
    {
        if (lr == null) return;
        lr.enabled = false;
        lr.positionCount = 0;
    }

    /// <summary>The point, moved onto the sheet's nearest edge when it lies outside.</summary>
    public Vector3 OnSheet(Vector3 p)
    {
        if (sheet is not { } s) return p;
        return new Vector3(Math.Clamp(p.X, s.xMin, s.xMax), Math.Clamp(p.Y, s.yMin, s.yMax), p.Z);
    }

    static Vector3 ScreenToWorld(Vector3 screen)
    {
        var cam = Camera.main;
        if (cam == null) return screen;
        var p = cam.ScreenToWorldPoint(screen);
        return new Vector3(p.X, p.Y, 0);
    }
}
