namespace Aftermath.Engine;

/// <summary>The world's one seedable source of randomness, so runs can be repeated exactly.</summary>
public sealed class RandomSource
{
    private System.Random generator;

    public RandomSource(int seed) => generator = new System.Random(seed);

    public void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public float value => (float)generator.NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);

    /// <summary>Shuffles in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = generator.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
