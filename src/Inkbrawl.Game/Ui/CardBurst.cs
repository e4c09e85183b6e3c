using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// A burst of confetti drawn with the UI, so it lands on the card it celebrates (a world effect would sit
/// under the menu). The pieces fly out from the burst's spot, fall back and fade.
/// </summary>
public sealed class CardBurst : Behaviour
{
    public float duration = 0.9f;
    public float gravity = 1500f;

    readonly List<(RectTransform rt, Image image, Vector2 velocity)> pieces = new();
    float t = float.MaxValue;

    public bool playing => t < duration;

    public int pieceCount => pieces.Count;

    /// <summary>Adds a piece (a child of the burst) with its launch velocity in canvas units per second.</summary>
    public void Add(RectTransform piece, Image image, Vector2 velocity) => pieces.Add((piece, image, velocity));

    public void Play()
    {
        t = 0;
        gameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (!playing) return;
        t += Time.deltaTime;
        if (playing) Apply();
        else gameObject.SetActive(false);
    }

    void Apply()
    {
        float fade = Math.Clamp((duration - t) / (duration * 0.4f), 0, 1);
        foreach (var (rt, image, v) in pieces)
        {
            rt.anchoredPosition = v * t + new Vector2(0, -0.5f * gravity * t * t);
            image.color = image.color with { a = fade };
            image.outlineColor = image.outlineColor with { a = fade };
        }
    }
}
