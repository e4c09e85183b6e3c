using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>Running counts of battle events of one game, read by the autoplay report and the benchmarks.</summary>
public static class BattleStats
{
    sealed class Counts
    {
        public long piecesBurst;
        public long bulletsFired;
    }

    static readonly EngineLocal<Counts> counts = new(static () => new Counts());

    public static long piecesBurst { get => counts.Value.piecesBurst; set => counts.Value.piecesBurst = value; }

    public static long bulletsFired { get => counts.Value.bulletsFired; set => counts.Value.bulletsFired = value; }

    public static void Reset()
    {
        var c = counts.Value;
        c.piecesBurst = 0;
        c.bulletsFired = 0;
    }
}
