namespace Aftermath.Engine;

/// <summary>A start value: a constant, or a random pick between <see cref="min"/> and <see cref="max"/> for each particle.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float constant) : this(constant, constant) { }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator ParticleRange(float constant) => new(constant);

    internal readonly float Pick(ref ParticleRandom random) => min == max ? min : min + (max - min) * random.Next01();
}
