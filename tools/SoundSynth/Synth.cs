namespace Aftermath.SoundSynth;

/// <summary>
/// The building blocks of the recipes: tones with a few harmonics, seeded noise, envelopes and simple filters, all
/// added into float buffers at <see cref="Rate"/>. One instance per clip, seeded from the clip's name, so a clip
/// comes out the same on every run.
/// </summary>
internal sealed class Synth(int seed)
{
    public const int Rate = 22050;

    private uint state = (uint)seed | 1u;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static int At(float seconds) => (int)(seconds * Rate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>-1..1, from the clip's own seed.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 8388608f - 1f;
    }

    /// <summary>
    /// Adds a tone: partial k (1-based) at k × frequency with amplitude harmonics[k-1], an attack of
    /// <paramref name="attack"/> seconds and an exponential decay with time constant <paramref name="decay"/>,
    /// optionally gliding to <paramref name="glideTo"/> Hz over its length. With <paramref name="wrap"/> the part past
    /// the buffer's end is added at its start (for loops).
    /// </summary>
    public static void Tone(float[] into, float start, float seconds, float frequency, float gain, float attack, float decay,
        float[] harmonics, float glideTo = 0f, float vibrato = 0f, bool wrap = false, float release = 0.02f)
    {
        int from = At(start), n = At(seconds);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = glideTo > 0f ? frequency * MathF.Pow(glideTo / frequency, t / seconds) : frequency;
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            phase += f / Rate;
            float env = Envelope(t, seconds, attack, decay, release);
            float s = 0f;
            for (int k = 0; k < harmonics.Length; k++)
            {
                if ((k + 1) * f >= Rate * 0.45f) break;
                s += harmonics[k] * MathF.Sin((float)(2 * Math.PI * (k + 1) * (phase % 1.0)));
            }
            Add(into, from + i, s * env * gain, wrap);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (gliding to cutoffTo), shaped by the same envelope.</summary>
    public void NoiseBurst(float[] into, float start, float seconds, float gain, float attack, float decay, float cutoff,
        float cutoffTo = 0f, float highPass = 0f, bool wrap = false, float release = 0.02f)
    {
        int from = At(start), n = At(seconds);
        float low = 0f, lowForHigh = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float c = cutoffTo > 0f ? cutoff * MathF.Pow(cutoffTo / cutoff, t / seconds) : cutoff;
            float a = 1f - MathF.Exp(-2f * MathF.PI * c / Rate);
            low += a * (Noise() - low);
            float s = low;
            if (highPass > 0f)
            {
                float b = 1f - MathF.Exp(-2f * MathF.PI * highPass / Rate);
                lowForHigh += b * (s - lowForHigh);
                s -= lowForHigh;
            }
            Add(into, from + i, s * Envelope(t, seconds, attack, decay, release) * gain, wrap);
        }
    }

    /// <summary>Attack ramp, exponential decay, and a short release to silence at the end so nothing clicks.</summary>
    public static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float d = decay > 0f ? MathF.Exp(-MathF.Max(0f, t - attack) / decay) : 1f;
        float r = MathF.Min(1f, MathF.Max(0f, length - t) / MathF.Max(release, 1e-4f));
        return a * d * r;
    }

    /// <summary>A small room: a few feedback delays mixed back in (loops wrap around so the tail carries into the start).</summary>
    public static void Reverb(float[] buffer, float mix, bool wrap)
    {
        int[] delays = [At(0.0297f), At(0.0371f), At(0.0411f), At(0.0437f)];
        var wet = new float[buffer.Length];
        int n = buffer.Length;
        // Two passes over a loop let the tail of its end feed its start.
        int passes = wrap ? 2 : 1;
        var lines = delays.Select(d => new float[d]).ToArray();
        var heads = new int[delays.Length];
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < n; i++)
            {
                float sum = 0f;
                for (int k = 0; k < lines.Length; k++)
                {
                    float delayed = lines[k][heads[k]];
                    lines[k][heads[k]] = buffer[i] + delayed * 0.78f;
                    heads[k] = (heads[k] + 1) % lines[k].Length;
                    sum += delayed;
                }
                if (p == passes - 1) wet[i] = sum / lines.Length;
            }
        for (int i = 0; i < n; i++) buffer[i] += wet[i] * mix;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f) for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    private static void Add(float[] into, int index, float value, bool wrap)
    {
        if (index < into.Length) into[index] += value;
        else if (wrap) into[index % into.Length] += value;
    }
}
