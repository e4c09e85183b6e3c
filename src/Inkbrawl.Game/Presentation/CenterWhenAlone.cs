using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>Keeps a button beside its partner, or in the middle of the row when the partner is hidden.</summary>
public sealed class CenterWhenAlone : Behaviour
{
    public GameObject? partner;

    float pairedX;
    RectTransform? rt;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        if (rt is not null) pairedX = rt.anchoredPosition.X;
    }

    protected override void LateUpdate()
    {
        if (rt is null) return;
        bool alone = partner is null || !partner.activeSelf;
        rt.anchoredPosition = new Vector2(alone ? 0 : pairedX, rt.anchoredPosition.Y);
    }
}
