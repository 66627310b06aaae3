using Aftermath.Engine;

namespace Engine.Tests.audio;

/// <summary>Clips loaded by resource name from a content folder's audio/ files, and the WAV files the recorder writes.</summary>
public class AudioClipContentTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("aftermath-audio-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var file = Path.Combine(root, "audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A 16-bit file as the recorder writes it, from samples heard through a mixer output.</summary>
    private string Record(string name, float[] samples)
    {
        var file = Path.Combine(root, "audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var recorder = new WaveFileRecorder(file)) recorder.Write(samples);
        return file;
    }

    [Fact]
    public void AClipResolvesByItsNameAsAFieldReferenceAndThroughResourcesOncePerWorld()
    {
        Record("sfx/beep", [0f, 0.5f, -0.5f, 1f]);
        File.WriteAllText(Path.Combine(root, "Beeper.json"),
            """{ "name": "Beeper", "components": [ { "type": "AudioSource", "clip": "@sfx/beep", "volume": 0.5 } ] }""");
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, root);

        var clip = Resources.Load<AudioClip>("sfx/beep")!;
        Assert.Equal("sfx/beep", clip.name);
        Assert.Equal(AudioMixer.SampleRate, clip.frequency);
        Assert.Equal(4, clip.samples);
        Assert.Same(clip, Resources.Load<AudioClip>("sfx/beep"));
        Assert.Same(clip, Resources.Load<GameObject>("Beeper")!.GetComponent<AudioSource>()!.clip);
        Assert.Null(Resources.Load<AudioClip>("sfx/missing"));
    }

    [Fact]
    public void ARecordingReadsBackAsItsSamplesAndStereoIsMixedDown()
    {
        var file = Record("mono", [0f, 0.5f, -0.5f, 1f, -1f]);
        var (samples, rate) = WaveFile.Read(File.ReadAllBytes(file));
        Assert.Equal(AudioMixer.SampleRate, rate);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, -1f }, samples.Select(s => MathF.Round(s, 3)));

        var stereo = new byte[WaveFile.HeaderBytes + 8];
        WaveFile.WriteHeader(stereo, 8000, 4);
        stereo[22] = 2; // two channels, one frame of two samples per four bytes
        BitConverter.GetBytes((short)16384).CopyTo(stereo, 44);
        BitConverter.GetBytes((short)0).CopyTo(stereo, 46);
        BitConverter.GetBytes((short)-16384).CopyTo(stereo, 48);
        BitConverter.GetBytes((short)-16384).CopyTo(stereo, 50);
        var (mixed, _) = WaveFile.Read(stereo);
        Assert.Equal(new[] { 0.25f, -0.5f }, mixed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6000)]
    public void AStoreClipReadsItsHeaderAtLoadAndItsSamplesAfterEvenBehindALongChunk(int extraChunkBytes)
    {
        // A metadata chunk ahead of the samples, longer than the part of the file read at load when it is long.
        var pcm = new short[] { 0, 16384, -16384, 32767 };
        var bytes = new List<byte>();
        bytes.AddRange("RIFF\0\0\0\0WAVEfmt "u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(16));
        bytes.AddRange(BitConverter.GetBytes((short)1));
        bytes.AddRange(BitConverter.GetBytes((short)1));
        bytes.AddRange(BitConverter.GetBytes(8000));
        bytes.AddRange(BitConverter.GetBytes(16000));
        bytes.AddRange(BitConverter.GetBytes((short)2));
        bytes.AddRange(BitConverter.GetBytes((short)16));
        if (extraChunkBytes > 0)
        {
            bytes.AddRange("LIST"u8.ToArray());
            bytes.AddRange(BitConverter.GetBytes(extraChunkBytes));
            bytes.AddRange(new byte[extraChunkBytes]);
        }
        bytes.AddRange("data"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(pcm.Length * 2 + 10)); // says more than the file holds: the frames there are read
        foreach (var p in pcm) bytes.AddRange(BitConverter.GetBytes(p));
        Write("sfx/tagged", bytes.ToArray());
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, root).Preparation = new InlineJobs();

        var clip = Resources.Load<AudioClip>("sfx/tagged")!;
        Assert.Equal(4, clip.samples);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767f / 32768f }, clip.Samples);
    }

    /// <summary>A stereo 16-bit file of <paramref name="frames"/> frames with a pattern that differs frame to frame.</summary>
    private string WriteStereo(string name, int frames)
    {
        var bytes = new byte[WaveFile.HeaderBytes + frames * 4];
        WaveFile.WriteHeader(bytes, 22050, frames * 2);
        bytes[22] = 2;
        for (int f = 0; f < frames; f++)
        {
            BitConverter.GetBytes((short)(f % 1000 * 16)).CopyTo(bytes, WaveFile.HeaderBytes + f * 4);
            BitConverter.GetBytes((short)(-(f % 777) * 8)).CopyTo(bytes, WaveFile.HeaderBytes + f * 4 + 2);
        }
        return Write(name, bytes);
    }

    private static float[] SamplesOfAFreshStore(string root, string name)
    {
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, root).Preparation = new InlineJobs();
        return Resources.Load<AudioClip>(name)!.Samples;
    }

    // A long file is read a piece at a time; what it decodes to is what the whole file read at once gives, and a second
    // store over the same unchanged file shares it rather than decoding it again.
    [Fact]
    public void AStoreDecodesALongFileInPiecesAndStoresShareItUntilTheFileChanges()
    {
        var file = WriteStereo("music/long", 50_000);
        var whole = WaveFile.Read(File.ReadAllBytes(file)).Samples;
        var first = SamplesOfAFreshStore(root, "music/long");
        Assert.Equal(whole, first);
        Assert.Same(first, SamplesOfAFreshStore(root, "music/long"));

        WriteStereo("music/long", 30_001);
        var changed = SamplesOfAFreshStore(root, "music/long");
        Assert.Equal(WaveFile.Read(File.ReadAllBytes(file)).Samples, changed);
        Assert.Equal(30_001, changed.Length);
    }

    [Theory]
    [InlineData("not a wave file at all", "not a RIFF/WAVE file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "before the format chunk")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0003\0\u0001\0\u0044\u00AC\0\0\0\0\0\0\u0004\0\u0020\0", "only 16-bit PCM")]
    public void ADamagedClipFailsWithItsFileNamed(string content, string problem)
    {
        Write("sfx/broken", content.Select(c => (byte)c).ToArray());
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, root);
        var e = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("sfx/broken"));
        Assert.Equal("audio/sfx/broken.wav", e.File);
        Assert.Contains(problem, e.Message);
    }
}
