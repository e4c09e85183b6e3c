namespace Inkbrawl.Game.Ui;

/// <summary>The languages the game ships tables for. The names are save values and resource names.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
    Korean = 2,
    Japanese = 3,
}
