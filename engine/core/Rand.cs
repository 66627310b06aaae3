/*
 * Forwards to the calling thread's current world, and throws when that thread has none.
 */
namespace Aftermath.Engine;

/// <summary>Static access to the running world's <see cref="RandomSource"/>.</summary>
public static class Rand
{
    public static RandomSource Source => World.Current.Random;

    public static void InitState(int seed) => Source.InitState(seed);

    public static float value => Source.value;

    /// <summary>
    /// Two int arguments pick this overload, so Range(0, 3) yields 0, 1 or 2.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);
}
