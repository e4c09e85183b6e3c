namespace Inkbrawl.Platform;

/// <summary>The current engine's random source (integer in a half-open range, float in a closed range).</summary>
public static class GameRandom
{
    static RandomSource R => Engine.Current.Random;

    public static int Range(int min, int max) => R.Range(min, max);

    public static float Range(float min, float max) => R.Range(min, max);

    public static float value => R.value;

    public static void InitState(int seed) => R.InitState(seed);
}
