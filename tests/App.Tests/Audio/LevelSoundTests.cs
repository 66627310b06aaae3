/*
 * Checks which clips the game plays, how often and on which bus, by running it without a window
 * and reading the plays that a silent backend has noted. Level1 builds the world, content and
 * sound output for the two level tests, which then step frames and inspect the list of plays. The
 * remaining test needs no level and only loads each shipped clip.
 */
using Aftermath.App.Audio;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace App.Tests.Audio;

/// <summary>What the shipped level 1 plays, heard through the silent backend of headless runs.</summary>
public class LevelSoundTests
{
    /// <summary>
    /// The caller has to dispose the returned host, which the tests do through their "owned"
    /// variable.
    /// </summary>
    private static (HeadlessHost Host, SilentAudioBackend Sound) Level1()
    {
        // Preferences in memory keep an earlier save out of the run, and the fixed seed keeps its
        // random choices repeatable.
        var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink(), Seed = 1, RethrowHookExceptions = true });
        ContentStore.Attach(host.World);
        var sound = new SilentAudioBackend();
        // Added before the scene loads, so that sounds from the level's first frames are noted
        // too.
        AudioMixer.For(host.World).AddOutput(sound);
        host.LoadScene(1);
        return (host, sound);
    }

    [Fact]
    public void EveryShippedClipResolvesByItsName()
    {
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World);
        var audio = Path.Combine(ContentStore.DefaultRoot, "audio");
        // Turns a path such as audio/sfx/coin.wav into "sfx/coin", the form Resources.Load takes;
        // backslashes are replaced so that Windows gives the same names.
        var names = Directory.GetFiles(audio, "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(audio, f), null).Replace('\\', '/')).ToList();
        // These two names also guard against an empty listing, for which Assert.All would pass.
        Assert.Contains("sfx/coin", names);
        Assert.Contains("music/calm_loop", names);
        Assert.All(names, name =>
        {
            var clip = Resources.Load<AudioClip>(name);
            Assert.True(clip is { length: > 0.1f, frequency: AudioMixer.SampleRate }, name);
        });
    }

    [Fact]
    public void AShortRescuePlaysTheMusicLoopTheSplashTheSalesTheAmbulanceAndTheNextSplash()
    {
        var (host, sound) = Level1();
        using var owned = host;
        // The limit is 54,000 frames, or 15 minutes at 60 frames a second.
        Assert.True(host.RunUntil(() => GameManager.Instance!.CurrentPhase == GameManager.Phase.Clean, 60 * 60 * 15));
        host.Step();

        Assert.Equal(1, sound.Count("music/calm_loop", AudioPlayKind.Loop));
        // The rescue's splash at the start and the cleaning's when the rescue ends.
        Assert.Equal(2, sound.Count("sfx/phase_splash", AudioPlayKind.Play));
        // Sales and level-ups vary with the course of play, so these are lower bounds, with the
        // summary as the failure message.
        Assert.True(sound.Count("sfx/coin", AudioPlayKind.OneShot) >= 6, sound.Summary());
        Assert.True(sound.Count("sfx/level_up", AudioPlayKind.OneShot) >= 1, sound.Summary());
        // The ambulance's engine runs whenever it drives, and it leaves with its siren.
        Assert.True(sound.Count("sfx/truck_engine", AudioPlayKind.Loop) >= 2, sound.Summary());
        Assert.True(sound.Count("sfx/ambulance_depart", AudioPlayKind.OneShot) >= 1, sound.Summary());
        Assert.Equal(AudioBus.Music, sound.Plays.First(p => p.Clip.name == "music/calm_loop").Bus);
        Assert.All(sound.Plays.Where(p => p.Clip.name != "music/calm_loop"), p => Assert.Equal(AudioBus.Effects, p.Bus));
        Assert.True(sound.SamplesHeard > 0);
    }

    [Fact]
    public void AtTenTimesTheSpeedTheSaleSoundIsRateLimitedAndVariedInPitch()
    {
        var (host, sound) = Level1();
        using var owned = host;
        var idle = IdleManager.Instance!;
        // However the shipped fast-forward is tuned, the sound must hold at ten times the speed.
        idle.fastForwardSpeedMultiplier = 10f;
        int sales = 0;
        // Counts real sales apart from the sounds, to have something to compare the coin plays
        // with.
        idle.onSale.AddListener(_ => sales++);
        var input = new InputScript(host);
        input.HoldKey(KeyCode.S);
        // 1,200 frames are 20 seconds at 60 frames a second; the speed check that follows proves
        // the held key had its effect.
        host.Step(60 * 20);
        Assert.Equal(10f, idle.CurrentSpeed);

        var coins = sound.Plays.Where(p => p.Clip.name == "sfx/coin").ToList();
        var sale = Object.FindObjectsOfType<AudioSource>().Single(s => s.gameObject.name == "Sale");
        // Shows that the limit really took hold: 40 coin sounds need at least 81 sales.
        Assert.True(sales > coins.Count * 2, $"{sales} sales, {coins.Count} coin sounds");
        // Never closer together than the source's interval of real time.
        for (int i = 1; i < coins.Count; i++) Assert.True(coins[i].Time - coins[i - 1].Time >= sale.minInterval - 1e-4f);
        // The extra one is the sound at the very start: an interval of 0.5 seconds would allow 40
        // + 1 plays.
        Assert.True(coins.Count <= 20f / sale.minInterval + 1);
        // More than half the plays must differ in pitch; with 41 sounds, at least 21 different
        // pitches.
        Assert.True(coins.Select(c => c.Pitch).Distinct().Count() > coins.Count / 2);
    }
}
