namespace Aftermath.Engine;

/// <summary>
/// A sound known by its resource name, decoded once into mono samples (-1..1) at its own sample rate. Content
/// clips come from content/audio/NAME.wav (16-bit PCM); code may build one from samples it computed.
/// </summary>
public sealed class AudioClip : Object
{
    public AudioClip(string resourceName, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip needs a positive sample rate");
        name = resourceName;
        Samples = samples;
        this.frequency = frequency;
    }

    public int frequency { get; }

    public int samples => Samples.Length;

    public float length => Samples.Length / (float)frequency;

    internal float[] Samples { get; }
}
