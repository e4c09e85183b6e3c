/*
 * Builds the two shield templates, whose lambdas call Mount for the layer, body, bracket and
 * Shield component, then add a plate collider and the drawn plate. The collider and the drawing
 * repeat the same size and offset, so both must change together for the plate to block where it is
 * seen.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>Plates that stop bullets.</summary>
public static class Shields
{
    const int Order = 14;

    public static readonly Template RoundShield = new("RoundShield", go =>
    {
        Mount(go, mass: 0.9f);
        // Reaches from x -0.25 to 0.95, overlapping the bracket, so plate and bracket leave no gap
        // between them.
        Kit.Circle(go, 0.6f, new Vector2(0.35f, 0));
        Look.Circle(go, "Plate", 0.6f, Palette.Red, Palette.HelmetTop, Order, new Vector2(0.35f, 0)).WithShadow();
        Look.Circle(go, "Ring", 0.42f, Palette.Gold, Palette.SteelTop, Order + 1, new Vector2(0.35f, 0));
        Look.Circle(go, "Inner", 0.3f, Palette.Red, Palette.HelmetTop, Order + 2, new Vector2(0.35f, 0));
        Look.Circle(go, "Boss", 0.13f, Palette.Steel, Palette.SteelTop, Order + 3, new Vector2(0.35f, 0)).WithGloss();
    });

    public static readonly Template TowerShield = new("TowerShield", go =>
    {
        Mount(go, mass: 1.2f);
        Kit.Box(go, new Vector2(0.4f, 1.5f), new Vector2(0.3f, 0));
        Look.Box(go, "Plate", new Vector2(0.4f, 1.5f), Palette.Steel, Palette.SteelTop, Order, new Vector2(0.3f, 0), 0.14f).WithShadow();
        Look.Box(go, "Stripe", new Vector2(0.12f, 1.3f), Palette.Suit, Palette.SuitTop, Order + 1, new Vector2(0.3f, 0), 0.05f).Plain();
        // Stepping by 2 from -1 visits only -1 and 1: one rivet at y -0.6 and one at 0.6.
        for (var i = -1; i <= 1; i += 2)
            Look.Circle(go, "Rivet", 0.05f, Palette.DarkSteel, null, Order + 2, new Vector2(0.3f, i * 0.6f)).Plain();
    });

    /// <summary>
    /// The bracket is drawn at Order - 1, under the plate that the caller adds.
    /// </summary>
    static void Mount(GameObject go, float mass)
    {
        go.layer = Definition.shieldLayer;
        Kit.Body(go, mass);
        Kit.Box(go, new Vector2(0.5f, 0.4f), Vector2.Zero);
        Look.Box(go, "Bracket", new Vector2(0.5f, 0.3f), Palette.DarkSteel, Palette.Steel, Order - 1, Vector2.Zero, 0.08f);
        go.AddComponent<Shield>();
    }
}
