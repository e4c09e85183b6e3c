namespace Inkbrawl.Game.Progress;

/// <summary>The upgrade tracks. Each value's name is its save key, spelled as it is stored.</summary>
public enum UpgradeType
{
    Lenght = 0,
    Equipemnt = 1,
    Healty = 2,
    Offline = 3,
}
