namespace Aftermath.Engine;

/// <summary>Emits <see cref="count"/> particles at <see cref="time"/> into the cycle, <see cref="cycles"/> times, <see cref="interval"/> apart.</summary>
public sealed class ParticleBurst
{
    [ContentRange(0, 3_600)]
    public float time;

    [ContentRange(0, 100_000)]
    public int count = 30;

    [ContentRange(0, 10_000)]
    public int cycles = 1;

    [ContentRange(0, 3_600)]
    public float interval = 0.01f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
