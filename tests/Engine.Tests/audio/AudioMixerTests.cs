/*
 * Checks the audio mixer by listening to what it sends to an output. The constructor builds a
 * world on an in-memory preference store and adds a Recorder to its mixer; each host step then
 * mixes one frame of sound into that recorder. Clips hold one constant value, so the last sample
 * is the sum of level times gain over the playing sounds, and each expected number can be worked
 * out by hand. Tests change volumes by writing to the shared preference store between steps.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.audio;

/// <summary>The mixer heard through a recording output, with steady clips whose level is easy to read back.</summary>
public class AudioMixerTests : IDisposable
{
    /// <summary>
    /// Half a second is 30 steps, which the step counts below rely on.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly MemoryPreferenceStore prefs = new();
    private readonly HeadlessHost host;
    private readonly Recorder output = new();

    public AudioMixerTests()
    {
        host = new HeadlessHost(new WorldOptions { Preferences = prefs, RethrowHookExceptions = true }, Frame);
        AudioMixer.For(host.World).AddOutput(output);
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Steady(float level, float seconds, string name = "steady")
        => new(name, Enumerable.Repeat(level, (int)(seconds * AudioMixer.SampleRate)).ToArray(), AudioMixer.SampleRate);

    /// <summary>
    /// Setup runs once the clip is in place and before the test calls Play, so its settings hold
    /// from the first sample.
    /// </summary>
    private AudioSource Source(AudioClip clip, Action<AudioSource>? setup = null, Vector3 at = default)
    {
        var go = new GameObject("Source");
        go.transform.position = at;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        setup?.Invoke(source);
        return source;
    }

    /// <summary>The level of the last frame's output (gains glide within a frame, so the frame's end is the settled level).</summary>
    private float Level => output.Last;

    [Fact]
    public void APlayEndsWithItsClipWhileALoopPlaysOnWithoutAGapAndStopsWithItsObject()
    {
        var once = Source(Steady(0.2f, 0.1f));
        var looped = Source(Steady(0.3f, 0.05f), s => s.loop = true);
        once.Play();
        looped.Play();
        host.Step(2);
        Assert.Equal(0.5f, Level, 3);
        Assert.True(once.isPlaying && looped.isPlaying);

        // Two frames have played, so the short clip has under 0.1 s left. Skipping the first 0.1 s
        // of the new recording leaves only the loop, which wraps every 0.05 s.
        output.Clear();
        host.Step(30);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        // After the short clip, every sample is the loop's: its wrap leaves no hole.
        Assert.All(output.Samples.Skip(AudioMixer.SampleRate / 10), s => Assert.Equal(0.3f, s, 3));

        looped.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(0f, Level);
        Assert.Equal(0, AudioMixer.For(host.World).ActiveVoices);
        // The loop's many wraps are not reported as new starts, so each source appears once.
        Assert.Equal([AudioPlayKind.Play, AudioPlayKind.Loop], output.Plays.Select(p => p.Kind));
    }

    [Fact]
    public void OneShotsOverlapAndOutliveTheSourceSwitchedOffWhileALoopAlreadyPlayingIsNotRestarted()
    {
        var source = Source(Steady(0.1f, 1f));
        // Two overlapping plays of the same source add up: 0.1 + 0.1 = 0.2.
        source.PlayOneShot();
        source.PlayOneShot();
        host.Step();
        Assert.Equal(0.2f, Level, 3);
        source.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(0.2f, Level, 3);

        var engine = Source(Steady(0.1f, 1f), s => s.loop = true);
        engine.Play();
        engine.Play();
        Assert.Single(output.Plays, p => p.Kind == AudioPlayKind.Loop);
    }

    [Theory]
    [InlineData(AudioBus.Music, AudioMixer.MusicVolumeKey, 0.8f)]
    [InlineData(AudioBus.Effects, AudioMixer.EffectsVolumeKey, 1f)]
    public void EachBusPlaysAtItsStoredVolumeAndAChangeIsHeardAtOnce(AudioBus bus, string key, float defaultVolume)
    {
        var source = Source(Steady(0.5f, 2f), s => s.bus = bus);
        source.Play();
        host.Step();
        Assert.Equal(0.5f * defaultVolume, Level, 3);
        // The sound already playing moves to 0.5 × 0.25 = 0.125 without another Play.
        prefs.SetFloat(key, 0.25f);
        host.Step();
        Assert.Equal(0.125f, Level, 3);
        // A stored value out of range counts as the nearest end; one that is not a number as the default.
        prefs.SetFloat(key, 3f);
        host.Step();
        Assert.Equal(0.5f, Level, 3);
        prefs.SetFloat(key, float.NaN);
        host.Step();
        Assert.Equal(0.5f * defaultVolume, Level, 3);
    }

    [Fact]
    public void PlaysSoonerThanTheMinimumIntervalAreDroppedAndPitchVariesWithoutTouchingTheGameRandomSequence()
    {
        var source = Source(Steady(0.01f, 0.05f), s => { s.minInterval = 0.25f; s.pitchVariation = 0.1f; });
        // Seeded like the world's generator but never handed to it. If the mixer drew its pitches
        // from the world's sequence, the next values of the two would differ at the end.
        var reference = new RandomSource(0);
        host.World.Random.InitState(7);
        reference.InitState(7);
        for (int frame = 0; frame < 60; frame++)
        {
            source.PlayOneShot();
            host.Step();
        }
        // One second of a play every frame: at 0, 0.25, 0.5 and 0.75 s (and the frame that reaches 1 s, give or take a rounding).
        Assert.InRange(output.Plays.Count, 4, 5);
        Assert.All(output.Plays, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        Assert.True(output.Plays.Select(p => p.Pitch).Distinct().Count() > 1);
        Assert.Equal(reference.value, host.World.Random.value);
    }

    /// <summary>
    /// With only spatial set, the gain is 1 up to a distance of 30 and then 30 / distance, so 60
    /// gives 0.5. From 150 on the source is silent.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(60f, 0.5f)]
    // Past four fifths of the way the gain fades out: (150 - 130) / 30 of 30 / 130.
    [InlineData(130f, 30f / 130f * 2f / 3f)]
    [InlineData(150f, 0f)]
    [InlineData(400f, 0f)]
    public void ASpatialSourceFallsWithItsDistanceFromTheCamera(float distance, float gain)
    {
        // With no AudioListener in the world, distance is measured from this camera, which stays
        // at the origin.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var source = Source(Steady(0.5f, 2f), s => s.spatial = true, at: new Vector3(0f, 0f, distance));
        source.Play();
        host.Step(2);
        Assert.Equal(0.5f * gain, Level, 3);
    }

    [Fact]
    public void AListenerTakesOverFromTheCameraAndAMovingSourceIsFollowed()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var ear = new GameObject("Ear");
        // The ear sits at the source, so the gain is 1, where the camera 100 away would give 0.3.
        // Once the source moves to 160 it is 60 from the ear, for a gain of 0.5, but out of the
        // camera's range.
        ear.transform.position = new Vector3(0f, 0f, 100f);
        ear.AddComponent<AudioListener>();
        var source = Source(Steady(0.5f, 5f), s => { s.spatial = true; s.loop = true; }, at: new Vector3(0f, 0f, 100f));
        source.Play();
        host.Step(2);
        Assert.Equal(0.5f, Level, 3);
        source.transform.position = new Vector3(0f, 0f, 160f);
        host.Step(2);
        Assert.Equal(0.25f, Level, 3);
    }

    [Fact]
    public void ADuckingSoundTurnsTheMusicDownWhileItPlaysAndTheMusicComesBackAfter()
    {
        // Music defaults to 0.8, so it is set to 1 to keep that factor out of the levels below.
        prefs.SetFloat(AudioMixer.MusicVolumeKey, 1f);
        var music = Source(Steady(0.4f, 10f), s => { s.bus = AudioBus.Music; s.loop = true; });
        // The clip is silent, so the output is the music alone, and the ducking must come from the
        // sound playing and not from its loudness.
        var splash = Source(Steady(0f, 1f), s => s.duckMusic = 0.25f);
        music.Play();
        host.Step(10);
        Assert.Equal(0.4f, Level, 3);
        splash.Play();
        host.Step(30);
        Assert.Equal(0.1f, Level, 3);
        // These 2.5 s outlast the 1 s splash and give the music time to return.
        host.Step(150);
        Assert.Equal(0.4f, Level, 3);

        // With the effects at half volume the same sound ducks half as deep; muted, not at all.
        prefs.SetFloat(AudioMixer.EffectsVolumeKey, 0.5f);
        splash.Play();
        host.Step(30);
        // A duck to 0.25 takes away 0.75; at half effects volume it takes away 0.375, leaving 0.4
        // × 0.625 = 0.25.
        Assert.Equal(0.4f * (1f - 0.75f * 0.5f), Level, 3);
        prefs.SetFloat(AudioMixer.EffectsVolumeKey, 0f);
        // Lets the previous splash end and the music recover first, so the level read next belongs
        // to the muted play alone.
        host.Step(150);
        splash.Play();
        host.Step(30);
        Assert.Equal(0.4f, Level, 3);
    }

    [Fact]
    public void ManyLoudSoundsBendTowardFullScaleInsteadOfWrapping()
    {
        // Eight sounds at 0.5 would add up to 4, far over full scale.
        for (int i = 0; i < 8; i++) Source(Steady(0.5f, 1f)).Play();
        host.Step();
        Assert.InRange(Level, 0.9f, 1f);
    }

    [Fact]
    public void EachFrameMixesItsShareOfRealTimeWhateverTheGameSpeed()
    {
        // At ten times the game speed, 60 frames still last one real second, so one second of
        // samples is expected and not ten.
        host.World.Clock.timeScale = 10f;
        host.Step(60);
        Assert.InRange(output.Samples.Count, AudioMixer.SampleRate - 1, AudioMixer.SampleRate + 1);
    }

    /// <summary>
    /// Keeps the plays and samples the mixer sends, in order of arrival, for the tests to read
    /// back.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public List<AudioPlay> Plays { get; } = new();
        public List<float> Samples { get; } = new();
        public float Last { get; private set; }

        /// <summary>
        /// Drops the samples only; Plays and Last stay, so starts from before a Clear can still be
        /// counted.
        /// </summary>
        public void Clear() => Samples.Clear();

        public void Started(in AudioPlay play) => Plays.Add(play);

        /// <summary>
        /// The span is valid only during the call, so its samples are copied. It must hold at least
        /// one, as the last is read by index.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples)
        {
            foreach (var s in samples) Samples.Add(s);
            Last = samples[^1];
        }
    }
}
