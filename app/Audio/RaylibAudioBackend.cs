using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Audio;

/// <summary>
/// Plays the mixer's output through the machine's sound device: a mono stream fed in fixed chunks from a small ring
/// of samples, topped up each frame as the device finishes a chunk.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // 1024 samples is 46 ms at the mixer's rate: short enough that a tap is heard at once, long enough for a frame's hiccup.
    private const int Chunk = 1024;
    private const int RingSize = 16384;

    private readonly AudioStream stream;
    private readonly short[] ring = new short[RingSize];
    private readonly short[] chunk = new short[Chunk];
    private int head, count;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the default sound device, or returns null when the machine has none.</summary>
    public static RaylibAudioBackend? Open()
    {
        // The game says in one line of its own when there is no device; the library's warnings about it would repeat that.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorSilence.Install();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioBackend(stream);
    }

    public void Started(in AudioPlay play) { }

    public void Write(ReadOnlySpan<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // When the device falls behind, the oldest samples give way: late sound is worse than a skipped bit.
            if (count == RingSize) { head = (head + 1) % RingSize; count--; }
            ring[(head + count) % RingSize] = WaveFile.ToPcm(samples[i]);
            count++;
        }
        while (count >= Chunk && Raylib.IsAudioStreamProcessed(stream))
        {
            for (int i = 0; i < Chunk; i++) chunk[i] = ring[(head + i) % RingSize];
            head = (head + Chunk) % RingSize;
            count -= Chunk;
            fixed (short* data = chunk) Raylib.UpdateAudioStream(stream, data, Chunk);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
