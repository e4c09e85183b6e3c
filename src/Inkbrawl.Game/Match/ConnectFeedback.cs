using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Drawing feedback on the player's vehicle: each fixed piece (driver, wheels, weapons) lights up while the drawn
/// body touches it, the way the battle will join them; and a body that touches none of them is warned about once
/// when FIGHT is pressed (it blinks and a hint asks to touch the wheels or the driver). The next press starts.
/// </summary>
public sealed class ConnectFeedback : Behaviour
{
    /// <summary>How long a warned body blinks.</summary>
    public const float BlinkSeconds = 2f;

    /// <summary>One blink: this long tinted, as long plain.</summary>
    public const float BlinkHalfPeriod = 0.16f;

    public static readonly Color WarnColor = Color.FromHex("#FF3B3B");
    public static readonly Color WarnTop = Color.FromHex("#FF9A9A");

    readonly List<(ComponentUnit piece, GameObject glow)> targets = new();
    readonly Collider2D[] overlaps = new Collider2D[ComponentUnit.MaxJointNumber];
    readonly Dictionary<ShapeRenderer, (Color color, Color? top)> tinted = new();
    GeometryCreater? creater;

    /// <summary>The body size a warning was given for, or -1; any change of the body asks again.</summary>
    int warnedFor = -1;

    float blinkLeft;

    public bool Warned => warnedFor >= 0;

    public bool Blinking => blinkLeft > 0f;

    public IReadOnlyList<(ComponentUnit piece, GameObject glow)> Targets => targets;

    protected override void Awake() => creater = GetComponent<GeometryCreater>();

    public void Track(ComponentUnit piece, GameObject glow) => targets.Add((piece, glow));

    /// <summary>Whether a drawn body piece overlaps the piece's joining collider, so the battle would join them.</summary>
    public bool Touches(ComponentUnit piece)
    {
        var own = piece.coll;
        if (own is null || !own.enabled) return false;
        var filter = new ContactFilter2D { useTriggers = false }.SetLayerMask(1 << Definition.bodyLayer);
        int n = own.OverlapCollider(filter, overlaps);
        Array.Clear(overlaps);
        return n > 0;
    }

    public bool TouchesAnyPiece()
    {
        foreach (var (piece, _) in targets)
            if (piece != null && Touches(piece)) return true;
        return false;
    }

    /// <summary>
    /// Called by FIGHT: true when the press only warned (a drawn body that touches no fixed piece, not yet warned
    /// about); false when the battle may start.
    /// </summary>
    public bool WarnBeforeStart()
    {
        int size = creater != null ? creater.units.Count : 0;
        if (size == 0 || targets.Count == 0 || warnedFor == size || TouchesAnyPiece()) return false;
        warnedFor = size;
        blinkLeft = BlinkSeconds;
        SetHint(true);
        Log.Info("The drawing touches no wheel, weapon or driver; FIGHT again to start anyway.");
        return true;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        bool drawing = gm != null && !gm.isGaming && gm.drawLine != null && gm.drawLine.painting;
        int size = creater != null ? creater.units.Count : 0;
        if (Warned && (!drawing || size != warnedFor)) ClearWarning();
        bool tint = false;
        if (blinkLeft > 0f)
        {
            blinkLeft -= gameObject.Engine.Time.deltaTime;
            tint = blinkLeft > 0f && (int)((BlinkSeconds - blinkLeft) / BlinkHalfPeriod) % 2 == 0;
            TintBody(tint);
        }
        foreach (var (piece, glow) in targets)
        {
            if (glow == null || piece == null) continue;
            // While a warned body blinks, the pieces it should touch light up in turn with it.
            bool lit = drawing && glow.transform.parent != null && glow.transform.parent.gameObject.activeInHierarchy
                       && ((Blinking && !tint) || Touches(piece));
            if (glow.activeSelf != lit) glow.SetActive(lit);
        }
    }

    void TintBody(bool on)
    {
        if (creater == null) return;
        foreach (var unit in creater.units)
        {
            if (unit == null) continue;
            var shape = unit.GetComponent<ShapeRenderer>();
            if (shape == null) continue;
            if (on)
            {
                if (!tinted.ContainsKey(shape)) tinted[shape] = (shape.color, shape.gradientTopColor);
                shape.color = WarnColor;
                shape.gradientTopColor = WarnTop;
            }
            else Restore(shape);
        }
    }

    void Restore(ShapeRenderer shape)
    {
        if (!tinted.Remove(shape, out var was)) return;
        shape.color = was.color;
        shape.gradientTopColor = was.top;
    }

    void ClearWarning()
    {
        warnedFor = -1;
        blinkLeft = 0f;
        foreach (var shape in tinted.Keys.ToList()) Restore(shape);
        SetHint(false);
    }

    static void SetHint(bool shown)
    {
        var hint = GameManager.instance?.mainMenu?.connectHint;
        if (hint != null && hint.activeSelf != shown) hint.SetActive(shown);
    }
}
