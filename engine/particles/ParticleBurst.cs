namespace Aftermath.Engine;

/// <summary>Emits <see cref="count"/> particles at <see cref="time"/> into the cycle, <see cref="cycles"/> times, <see cref="interval"/> apart.</summary>
public sealed class ParticleBurst
{
    public float time;

    public int count = 30;

    public int cycles = 1;

    public float interval = 0.01f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
