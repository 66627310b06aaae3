namespace Aftermath.Engine;

/// <summary>
/// A sound known by its resource name, decoded once into mono samples (-1..1) at its own sample rate. Content
/// clips come from content/audio/NAME.wav (16-bit PCM); code may build one from samples it computed.
/// </summary>
public sealed class AudioClip : Object
{
    public AudioClip(string resourceName, float[] samples, int frequency)
        : this(resourceName, new Lazy<float[]>(samples ?? throw new ArgumentNullException(nameof(samples))), samples.Length, frequency)
    {
    }

    /// <summary>A clip whose samples are decoded when first needed (or ahead, in the background); its length is known now.</summary>
    internal AudioClip(string resourceName, Lazy<float[]> samples, int sampleCount, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip needs a positive sample rate");
        name = resourceName;
        decoded = samples;
        this.samples = sampleCount;
        this.frequency = frequency;
    }

    private readonly Lazy<float[]> decoded;

    public int frequency { get; }

    public int samples { get; }

    public float length => samples / (float)frequency;

    internal float[] Samples => decoded.Value;
}
