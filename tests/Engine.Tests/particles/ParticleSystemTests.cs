/*
 * Checks how many particles a system holds, how long it counts as alive and where its particles
 * are, at chosen moments of simulated time. Each test picks a fixedDelta so that a number of steps
 * gives a known time, then compares against counts worked out from rate, burst and lifetime. Burst
 * builds the common one-second system, which tests adjust before the first step. Prewarmed systems
 * are set up between BeginBuild and EndBuild instead, because they fill up when they first play.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.particles;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(GameObject go, int count, float lifetime, bool loop)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = 1f;
        ps.main.startLifetime = lifetime;
        // Continuous emission is turned off so that the bursts alone decide the particle count.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void BurstLivesOutItsLifetimeAfterEmissionStops()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var ps = Burst(new GameObject("coins"), 20, 0.45f, loop: false);
        host.Step();
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Brings the time to 0.6 s, past the 0.45 s lifetime but still inside the 1 s cycle.
        host.Step(5);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.IsAlive()); // the cycle still runs until its 1 second is over
        host.Step(6);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);

        // Playing again after the natural end starts a new cycle from time zero, so the burst
        // fires once more.
        ps.Play();
        host.Step();
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void LoopingSystemRepeatsItsBurstsUntilLoopIsSwitchedOff()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var ps = Burst(new GameObject("fx"), 5, 3f, loop: true);
        ps.main.maxParticles = 100;
        // Nine steps reach 2.25 s. Particles live 3 s, so all three bursts of 5 are still there.
        host.Step(9); // bursts at 0, 1 and 2 seconds
        Assert.Equal(15, ps.particleCount);
        ps.main.loop = false;
        // Reaches 3.25 s, just past the end of the cycle that was running when looping was
        // switched off.
        host.Step(4);
        Assert.False(ps.isEmitting); // the third cycle ran to its end and no fourth began
        Assert.True(ps.IsAlive());
        // Reaches 6.25 s; the last burst came at 2 s and its particles died at about 5 s.
        host.Step(12);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void IsAliveWithChildrenSeesParticlesOfChildSystems()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var root = new GameObject("root");
        var parent = root.AddComponent<ParticleSystem>();
        // Stops the parent so that it adds no particles of its own and only the child can keep the
        // hierarchy alive.
        parent.Stop(withChildren: false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var childSystem = Burst(child, 3, 5f, loop: false);
        // After 1.2 s the child's cycle is over, but its particles live 5 s, so they alone make
        // IsAlive true.
        host.Step(12);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
        Assert.Equal(0, childSystem.particleCount);
    }

    [Fact]
    public void RateGravityPrewarmAndSimulationSpeed()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        // Built the way scenes are: every field is set before the system first plays.
        host.World.BeginBuild();
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 10f;
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpeed = 2f;
        // At rate 10, five steps of 0.1 s at double speed make one simulated second, hence 10
        // particles.
        ps.emission.rateOverTime = 10f;
        // Without a shape or start speed the particles begin at rest at the object's origin, so
        // only gravity can move them, and only downwards.
        ps.shape.enabled = false;
        var warm = new GameObject("warm").AddComponent<ParticleSystem>();
        warm.main.prewarm = true;
        warm.main.startLifetime = 100f;
        warm.emission.rateOverTime = 4f;
        host.World.EndBuild();
        // Read before any step, so the prewarm must have run by the time EndBuild returns. Rate 4
        // over 5 s gives 20, and the 100 s lifetime lets none expire.
        Assert.InRange(warm.particleCount, 19, 21); // a whole 5-second cycle already emitted

        host.Step(5); // one simulated second at double speed
        Assert.Equal(10, ps.particleCount);
        var particles = ps.GetParticles().ToArray();
        Assert.All(particles, p => Assert.True(p.velocity.Y <= 0f && p.position.Y <= 0f));
        // A fall of one second covers about 4.9 m and one of 0.9 s about 4 m, so -3 leaves room
        // for how emission falls within the steps.
        Assert.Contains(particles, p => p.position.Y < -3f); // the oldest fell for about one simulated second
    }

    [Fact]
    public void SphereShapeEmitsWithinItsRadiusAroundTheObject()
    {
        using var host = new HeadlessHost(fixedDelta: 0.01f);
        var go = new GameObject("sphere");
        go.transform.position = new Vector3(10, 0, 0);
        var ps = Burst(go, 50, 1f, loop: false);
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 2f;
        ps.main.startSpeed = 0f;
        host.Step();
        Assert.Equal(50, ps.particleCount);
        // Measured from the object at x 10, not from the world origin; the small excess allows for
        // float rounding.
        foreach (var p in ps.GetParticles()) Assert.True(Vector3.Distance(p.position, go.transform.position) <= 2.0001f);
    }

    [Fact]
    public void PrewarmOfAVeryLongCycleIsCappedAndEnds()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        host.World.BeginBuild();
        var warm = new GameObject("warm").AddComponent<ParticleSystem>();
        warm.main.prewarm = true;
        warm.main.duration = 1e6f;
        // The lifetime is as long as the cycle, so no particle dies during prewarm and the count
        // shows directly how many seconds were simulated.
        warm.main.startLifetime = 1e6f;
        warm.emission.rateOverTime = 1f;
        host.World.EndBuild();
        Assert.InRange(warm.particleCount, 59, 61); // a minute of history, not a million seconds
    }
}
