namespace Inkbrawl.Game.Ui;

/// <summary>The sounds the game asks for by kind.</summary>
public enum SoundType
{
    Button = 0,
    Coin = 1,
    Explosion = 2,
    HitDriver = 3,
    HitWeapon_1 = 4,
    HitWeapon_2 = 5,
    Victory = 6,
}
