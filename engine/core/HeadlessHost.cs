namespace Aftermath.Engine;

/// <summary>Runs a world without a window at a fixed frame delta, for tests, benchmarks and headless play.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldOptions? options = null, float fixedDelta = 1f / 60f)
    {
        World = new World(options ?? new WorldOptions());
        FixedDelta = fixedDelta;
    }

    public World World { get; }

    public float FixedDelta { get; set; }

    public void LoadScene(int buildIndex) => World.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FixedDelta);
    }

    public void StepDelta(float delta) => World.Step(delta);

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedDelta - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FixedDelta);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds, for work that ends on other threads (web answers): between frames in which
    /// nothing arrived it waits a moment for something to be posted, and gives up after <paramref name="patience"/> of such waiting.
    /// </summary>
    public bool RunUntilPosted(Func<bool> condition, TimeSpan patience)
    {
        var slice = TimeSpan.FromMilliseconds(2);
        var waited = TimeSpan.Zero;
        while (!condition())
        {
            if (!World.WaitForPosted(slice))
            {
                waited += slice;
                if (waited > patience) return false;
            }
            World.Step(FixedDelta);
        }
        return true;
    }

    public void Dispose() => World.Dispose();
}
