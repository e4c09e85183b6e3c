namespace Inkbrawl.Game.Combat;

/// <summary>Running counts of battle events, read by the autoplay report and the benchmarks.</summary>
public static class BattleStats
{
    public static long piecesBurst;
    public static long bulletsFired;

    public static void Reset()
    {
        piecesBurst = 0;
        bulletsFired = 0;
    }
}
