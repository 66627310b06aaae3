using Aftermath.App.Autoplay;
using Aftermath.Engine;
using IdleFramework;

namespace Aftermath.App.Balance;

/// <summary>
/// Plays the report's levels in order from a fresh install with one buying strategy, headless, and records each level.
/// Money, level and upgrades carry over from level to level as in the game; a level that reaches the time cap is left
/// there and the next one is loaded directly.
/// </summary>
public sealed class StrategyPlay
{
    private readonly BalanceSettings settings;
    private readonly Action<World> attachContent;
    private readonly string strategy;
    private readonly List<LevelRecord> records = new();
    private LevelRecord? record;
    private long levelFrames;
    private long nextSampleFrame;
    private long sampleFrames;
    private GameManager.Phase? phase;
    private IdleManager? game;
    private EndOfFrameWatch watch = null!;

    /// <summary>The economy as each frame leaves it: a level's last frame is gone with its scene by the time the loop sees it.</summary>
    private sealed class EndOfFrameWatch : IFrameSystem
    {
        public double Money;
        public int Level;

        public FrameStep RunsAt => FrameStep.Observers;

        public void Step(World world)
        {
            var game = IdleManager.Instance;
            if (game == null) return;
            Money = game.money;
            Level = game.level;
        }
    }

    /// <param name="attachContent">Gives the world its content (a <see cref="ContentStore"/> on the shipped folder, or levels built in code).</param>
    public StrategyPlay(BalanceSettings settings, Action<World> attachContent, string strategy)
    {
        this.settings = settings;
        this.attachContent = attachContent;
        this.strategy = strategy;
    }

    public IReadOnlyList<LevelRecord> Play()
    {
        var preferences = new MemoryPreferenceStore();
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(new WorldOptions
            {
                Preferences = preferences,
                Log = new MemoryLogSink(),
                DataPath = dataDir,
                Seed = settings.Seed,
                // Played as a player's game is: a failing hook is logged and the run goes on.
                RethrowHookExceptions = false,
            }, settings.FrameDelta);
            var world = host.World;
            attachContent(world);
            int last = Math.Min(settings.LastLevel, world.Content!.SceneCount - 1);
            var autoplayer = Autoplayer.Attach(world, BuyingStrategies.Create(strategy));
            autoplayer.Bought += (_, price) => { if (record is { } r) { r.Spent += price; r.Upgrades++; } };
            autoplayer.RewardCollected += reward => { if (record is { } r) r.Earned += reward; };
            // Runs after the autoplayer in the same phase, so it sees the money of each frame's very end.
            watch = world.GetService(_ => new EndOfFrameWatch());
            sampleFrames = Math.Max(1, (long)Math.Round(settings.SampleSeconds / settings.FrameDelta));
            long capFrames = (long)Math.Ceiling(settings.CapSeconds / settings.FrameDelta);

            host.LoadScene(settings.FirstLevel);
            Begin(world);
            while (record is not null)
            {
                host.Step();
                levelFrames++;
                var scene = world.Scenes.ActiveScene;
                if (scene.buildIndex != record.BuildIndex)
                {
                    Finish();
                    if (scene.buildIndex <= last) Begin(world);
                    continue;
                }
                Observe();
                if (Autoplayer.GameFinished(world))
                {
                    Finish();
                }
                else if (levelFrames >= capFrames)
                {
                    record.Capped = true;
                    int next = record.BuildIndex + 1;
                    Finish();
                    if (next > last) break;
                    host.LoadScene(next);
                    Begin(world);
                }
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
        return records;
    }

    private double Seconds(long frames) => frames * (double)settings.FrameDelta;

    private void Begin(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (GameManager.Instance == null)
            throw new ContentException($"scenes/{scene.name}.json", "", $"build scene {scene.buildIndex} is not a level: it has no GameManager");
        game = IdleManager.Instance;
        record = new LevelRecord
        {
            BuildIndex = scene.buildIndex,
            Scene = scene.name,
            Strategy = strategy,
            StartMoney = game != null ? game.money : 0,
        };
        records.Add(record);
        levelFrames = 0;
        nextSampleFrame = 0;
        phase = null;
        if (game == null) return;
        watch.Money = game.money;
        watch.Level = game.level;
        var current = record;
        game.onSale.AddListener(product => current.Earned += product.GetCurrentPrice());
        game.onLevelUp.AddListener(() => current.LevelUps.Add(Seconds(levelFrames)));
        Observe();
    }

    private void Observe()
    {
        var r = record!;
        var manager = GameManager.Instance;
        if (manager != null && manager.CurrentPhase != phase)
        {
            double at = Seconds(levelFrames);
            if (manager.CurrentPhase == GameManager.Phase.Clean) r.RescueSeconds = at;
            if (manager.CurrentPhase == GameManager.Phase.Rebuild) r.CleaningSeconds = at - r.RescueSeconds;
            phase = manager.CurrentPhase;
            r.PhaseChanges.Add(new PhaseMark(at, phase.ToString()!));
        }
        if (levelFrames >= nextSampleFrame)
        {
            r.Money.Add(new MoneySample(Seconds(levelFrames), watch.Money));
            nextSampleFrame += sampleFrames;
        }
    }

    // The phase reached last runs until the end of the level.
    private void Finish()
    {
        var r = record!;
        double end = Seconds(levelFrames);
        switch (phase)
        {
            case GameManager.Phase.Rebuild: r.RebuildSeconds = end - r.RescueSeconds - r.CleaningSeconds; break;
            case GameManager.Phase.Clean: r.CleaningSeconds = end - r.RescueSeconds; break;
            default: r.RescueSeconds = end; break;
        }
        r.FinalMoney = watch.Money;
        r.PlayerLevel = watch.Level + 1;
        r.Money.Add(new MoneySample(end, watch.Money));
        record = null;
        game = null;
    }
}
