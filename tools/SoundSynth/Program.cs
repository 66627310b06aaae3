/*
 * Renders the recipes one after another, each with its own seeded synth, then packs the float
 * samples as 16-bit PCM behind a WAV header and replaces the clip's file.
 */
using Aftermath.Engine;
using Aftermath.SoundSynth;

// Writes content/audio/sfx/*.wav and content/audio/music/*.wav. Usage: dotnet run --project tools/SoundSynth [-- CONTENT_DIR]
string contentRoot = args.Length > 0 ? args[0] : FindContent();
foreach (var (name, render) in SoundRecipes.All)
{
    var clip = render(new Synth(SoundRecipes.SeedOf(name)));
    string file = Path.Combine(contentRoot, "audio", name + ".wav");
    // Names carry a subfolder, so "sfx/coin" needs audio/sfx to exist before the write.
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    Write(file, clip);
    Console.WriteLine($"{name}: {clip.Length / (float)Synth.Rate:0.00} s, peak {clip.Max(MathF.Abs):0.00} -> {file}");
}

static void Write(string file, float[] samples)
{
    // Two bytes a sample: the one-second engine loop has 22050 samples, so 44100 bytes follow the
    // header.
    var bytes = new byte[WaveFile.HeaderBytes + samples.Length * 2];
    WaveFile.WriteHeader(bytes, Synth.Rate, samples.Length);
    for (int i = 0; i < samples.Length; i++)
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(WaveFile.HeaderBytes + i * 2), WaveFile.ToPcm(samples[i]));
    File.WriteAllBytes(file, bytes);
}

static string FindContent()
{
    // Climbs from the working directory to the nearest folder holding the solution; Parent is null
    // at the root, which ends the search.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Aftermath.sln"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("run the synthesizer inside the repository, or pass the content folder");
}
