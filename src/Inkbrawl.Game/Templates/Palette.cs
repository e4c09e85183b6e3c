/*
 * Holds the shared colours that Look and the weapon, shield and wheel templates paint with, as
 * static readonly values set once when the class initialises. Pairs such as Steel and SteelTop go
 * to Look's builders as the base colour and the gradient's top colour. Templates borrow entries
 * across themes, so a change to one colour can repaint pieces its name does not suggest.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>The colours of the vehicle pieces: warm player balloons, cool enemy ones, bright steel and paint.</summary>
public static class Palette
{
    /// <summary>
    /// Look.Shape gives this colour to the outline of each shape it builds. The wheel meshes read
    /// Color.ink directly, so changing only this entry leaves their dark outer edge as it was.
    /// </summary>
    public static readonly Color Ink = Color.ink;
    public static readonly Color Shadow = new(0.08f, 0.06f, 0.12f, 0.28f);
    public static readonly Color Gloss = new(1f, 1f, 1f, 0.55f);

    public static readonly Color PlayerBody = Color.FromHex("#FF8A1F");
    public static readonly Color PlayerBodyTop = Color.FromHex("#FFC457");
    public static readonly Color EnemyBody = Color.FromHex("#4E5BEA");
    public static readonly Color EnemyBodyTop = Color.FromHex("#8E86FF");
    public static readonly Color BossBody = Color.FromHex("#2E2A7A");
    public static readonly Color BossBodyTop = Color.FromHex("#5A4FC4");
    public static readonly Color EnemyMark = Color.FromHex("#D6DAFF");

    public static readonly Color Steel = Color.FromHex("#B8C4D0");
    public static readonly Color SteelTop = Color.FromHex("#F1F5F9");
    public static readonly Color DarkSteel = Color.FromHex("#66717F");
    public static readonly Color Gunmetal = Color.FromHex("#3D4653");
    /// <summary>
    /// Equal to DarkSteel but parsed separately: a change to one does not carry over to the other.
    /// </summary>
    public static readonly Color GunmetalTop = Color.FromHex("#66717F");
    public static readonly Color Wood = Color.FromHex("#A86B3C");
    public static readonly Color WoodTop = Color.FromHex("#D39A60");
    public static readonly Color Gold = Color.FromHex("#F4C542");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color White = Color.FromHex("#FAFAF7");
    public static readonly Color Leather = Color.FromHex("#6B4328");
    public static readonly Color Tyre = Color.FromHex("#2B2B33");
    public static readonly Color TyreTread = Color.FromHex("#40404B");
    public static readonly Color Skin = Color.FromHex("#FFD7B0");
    public static readonly Color Helmet = Color.FromHex("#E93D48");
    public static readonly Color HelmetTop = Color.FromHex("#FF7A6B");
    /// <summary>
    /// Also colours the tower shield's stripe and the blaster's body, together with SuitTop.
    /// </summary>
    public static readonly Color Suit = Color.FromHex("#2F9E8F");
    public static readonly Color SuitTop = Color.FromHex("#52C7B4");
    public static readonly Color PlayerHelmet = Color.FromHex("#FF9F1C");
    public static readonly Color PlayerHelmetTop = Color.FromHex("#FFD166");
    public static readonly Color PlayerSuit = Color.FromHex("#E8590C");
    public static readonly Color PlayerSuitTop = Color.FromHex("#FF922B");
    public static readonly Color EnemyHelmet = Color.FromHex("#6A4CE0");
    public static readonly Color EnemyHelmetTop = Color.FromHex("#9D86FF");
    public static readonly Color EnemySuit = Color.FromHex("#2F4AC0");
    public static readonly Color EnemySuitTop = Color.FromHex("#5C7CFA");
    public static readonly Color Blood = Color.FromHex("#C81E3A");
    /// <summary>
    /// The blaster's shot takes this colour; its trail copies only the red, green and blue and sets
    /// its own alpha.
    /// </summary>
    public static readonly Color Spark = Color.FromHex("#FFE066");
    public static readonly Color Dust = new(0.85f, 0.78f, 0.66f, 0.75f);
}
