using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>Shows the "draw your vehicle" hint only while nothing has been drawn yet.</summary>
public sealed class DrawHint : Behaviour
{
    public GameObject? hint;

    protected override void LateUpdate()
    {
        if (hint is null) return;
        var gm = GameManager.instance;
        var draw = gm is not null ? gm.drawLine : null;
        bool empty = draw is null || draw.length <= 0 || draw.residue >= 0.999f;
        if (hint.activeSelf != empty) hint.SetActive(empty);
    }
}
