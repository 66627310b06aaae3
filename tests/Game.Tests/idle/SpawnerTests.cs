/*
 * Checks when a Spawner creates copies of its template and where it puts them. Scene sets up a
 * headless world with a fixed frame of 0.1 seconds, an IdleManager that sets the game speed, and
 * one spawner. The tests step frames and count the objects named "crate", so frame counts
 * translate directly into seconds.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.idle;

public class SpawnerTests
{
    // Copies a template as a bare object of the same name: enough to count and place spawns.
    private sealed class NameCloner : IObjectCloner
    {
        /// <summary>
        /// The parent is ignored and the position is not copied, so a spawn found at the spawner's
        /// position was put there by the spawner, not by the cloning.
        /// </summary>
        public Object Clone(World world, Object original, Transform? parent)
        {
            var source = (GameObject)original;
            var copy = new GameObject(source.name);
            copy.transform.rotation = source.transform.rotation;
            return copy;
        }
    }

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// The host comes first because the template is created in its world, and the template must
        /// exist before the spawner's configuration refers to it.
        /// </summary>
        public Scene(float delay, float speed = 1f, bool spawnOnWake = false)
        {
            Host = new HeadlessHost(new WorldOptions { Cloner = new NameCloner() }, fixedDelta: 0.1f);
            Designer.Add<IdleManager>("idle", m => m.baseSpeedMultiplier = speed);
            var template = GameObject.CreateTemplate("crate", Host.World);
            Spawner = Designer.Add<Spawner>("spawner", s =>
            {
                s.template = template;
                s.delay = delay;
                s.spawnOnWake = spawnOnWake;
                s.transform.position = new Vector3(1f, 2f, 3f);
            });
        }

        public HeadlessHost Host { get; }
        public Spawner Spawner { get; }

        /// <summary>
        /// The template is also named "crate". The tests that expect zero depend on this search not
        /// finding it.
        /// </summary>
        public int Count() => Object.FindObjectsOfType<Transform>().Count(t => t.name == "crate");

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// 60 frames are 6 seconds, or 60 seconds of game time at speed 10, which gives 60 / 2 = 30
    /// spawns. A delay of 0 turns the timer off instead of spawning every frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 60, 3)] // at 2, 4, 6 seconds
    [InlineData(2f, 10f, 60, 30)] // every 0.2 seconds
    [InlineData(0f, 1f, 600, 0)]
    public void SpawnsEveryDelayOfGameTime(float delay, float speed, int frames, int expected)
    {
        using var s = new Scene(delay, speed);
        s.Host.Step(frames);
        Assert.Equal(expected, s.Count());
        if (expected > 0) Assert.Contains(Object.FindObjectsOfType<Transform>(), t => t.name == "crate" && t.position == new Vector3(1f, 2f, 3f));
    }

    [Fact]
    public void ReEnablingSpawnsOnceAndRestartsTheTimer()
    {
        using var s = new Scene(delay: 2f, spawnOnWake: true);
        Assert.Equal(0, s.Count()); // the first enabling never spawns
        s.Host.Step(15);
        // The timer stands at 1.5 seconds here. If it kept running, a spawn would come within the
        // next 19 frames; since it restarts, the spawn needs the full 20.
        s.Spawner.enabled = false;
        s.Spawner.enabled = true;
        Assert.Equal(1, s.Count());
        s.Host.Step(19);
        Assert.Equal(1, s.Count());
        s.Host.Step(1);
        Assert.Equal(2, s.Count());
    }

    [Fact]
    public void InactiveSpawnerCreatesNothing()
    {
        using var s = new Scene(delay: 2f);
        s.Spawner.gameObject.SetActive(false);
        // Spawn is called directly, so the check covers the method itself and not only the timer.
        s.Spawner.Spawn();
        Assert.Equal(0, s.Count());
    }
}
