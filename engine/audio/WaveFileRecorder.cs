namespace Aftermath.Engine;

/// <summary>
/// An output of the mixer that writes everything it hears to a mono 16-bit WAV file (what a reviewer or a test plays
/// back to check what sounded and when). The header is completed when the recorder is disposed. Beside the WAV a
/// text file (NAME.plays.txt) lists each clip as it starts: the second in the recording, the clip, how it was started,
/// its bus, volume and pitch.
/// </summary>
public sealed class WaveFileRecorder : IAudioBackend, IDisposable
{
    private readonly FileStream file;
    private readonly StreamWriter plays;
    private readonly byte[] pcm = new byte[8192];
    private long samples;
    private bool disposed;

    public WaveFileRecorder(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> header = stackalloc byte[WaveFile.HeaderBytes];
        WaveFile.WriteHeader(header, AudioMixer.SampleRate, 0);
        file.Write(header);
        try
        {
            plays = new StreamWriter(PlaysPath(path)) { NewLine = "\n" };
        }
        catch
        {
            file.Dispose();
            throw;
        }
        plays.WriteLine("second\tclip\tkind\tbus\tvolume\tpitch");
    }

    /// <summary>The list of started clips written beside a recording at <paramref name="path"/>.</summary>
    public static string PlaysPath(string path) => Path.ChangeExtension(path, ".plays.txt");

    // A line a started clip, not a frame: a sound is an event, and this is a reviewer's tool.
    public void Started(in AudioPlay play)
    {
        if (disposed) return;
        plays.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{samples / (double)AudioMixer.SampleRate:0.000}\t{play.Clip.name}\t{play.Kind}\t{play.Bus}\t{play.Volume:0.###}\t{play.Pitch:0.###}"));
    }

    public void Write(ReadOnlySpan<float> mixed)
    {
        if (disposed) return;
        while (mixed.Length > 0)
        {
            int n = Math.Min(mixed.Length, pcm.Length / 2);
            for (int i = 0; i < n; i++)
            {
                short s = WaveFile.ToPcm(mixed[i]);
                pcm[2 * i] = (byte)s;
                pcm[2 * i + 1] = (byte)(s >> 8);
            }
            file.Write(pcm, 0, n * 2);
            samples += n;
            mixed = mixed[n..];
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Span<byte> header = stackalloc byte[WaveFile.HeaderBytes];
        // A WAV file counts its data in 32 bits: a run of more than a day at this rate keeps only what fits.
        WaveFile.WriteHeader(header, AudioMixer.SampleRate, (int)Math.Min(samples, (int.MaxValue - 36) / 2));
        file.Seek(0, SeekOrigin.Begin);
        file.Write(header);
        file.Dispose();
        plays.Dispose();
    }
}
