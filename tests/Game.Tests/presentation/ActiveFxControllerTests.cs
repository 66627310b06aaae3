/*
 * Checks the life of a tappable effect that stands on a piece of wreckage: tapping it long enough
 * fades it out and pays a bonus, it returns later, and it goes for good once the wreckage is gone.
 * Build sets up the world, the idle game and the wreckage, and Effect adds the controller under
 * test. Tests call the click handler directly, step the host, and read the controller's state and
 * the sales counted by a listener on the game. A step is 1/8 s, so 8 frames make a second.
 */
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.presentation;

public class ActiveFxControllerTests
{
    private sealed class Rig : IDisposable
    {
        public required HeadlessHost Host;
        public required IdleManager Game;
        public required ProductController Bonus;
        public required GameObject Wreckage;
        public int Sales;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A piece of wreckage at the origin on the "Wreckage" layer; the idle economy runs at a raised speed.</summary>
    private static Rig Build(bool wreckage = true)
    {
        // 0.125 is exact in binary, so adding up frame times gives no rounding error and the tests
        // can name the very frame in which a timer ends.
        var host = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() }, fixedDelta: 0.125f);
        int layer = host.World.Layers.Ensure(WreckageGroup.WreckageLayerName);
        var game = Designer.Add<IdleManager>("idle", m =>
        {
            m.prefix = "fx";
            m.baseSpeedMultiplier = 4f;
        });
        var bonus = Designer.Add<ProductController>("bonus", p => p.basePrice = 5f);
        var piece = new GameObject("wreckage");
        // Without wreckage the object still exists, but it has neither the layer nor a collider by
        // which it could be found.
        if (wreckage)
        {
            piece.layer = layer;
            piece.AddComponent<BoxCollider>().isTrigger = true;
        }
        var rig = new Rig { Host = host, Game = game, Bonus = bonus, Wreckage = piece };
        game.onSale.AddListener(_ => rig.Sales++);
        return rig;
    }

    private static ActiveFxController Effect(Rig rig, bool withBonus = true, bool withParticles = false)
    {
        ParticleSystem? particles = null;
        if (withParticles)
        {
            particles = new GameObject("particles").AddComponent<ParticleSystem>();
            particles.main.startLifetime = 2.5f;
        }
        var fx = Designer.Add<ActiveFxController>("fx", f =>
        {
            f.bonus = withBonus ? rig.Bonus : null;
            if (particles != null) particles.transform.SetParent(f.transform, false);
        });
        fx.transform.position = new Vector3(0f, 0.2f, 0f);
        return fx;
    }

    /// <summary>
    /// Goes straight to the handler, so no camera, canvas or pointer position is involved.
    /// </summary>
    private static void Tap(ActiveFxController fx) => fx.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Three seconds are 24 frames: after 23 the effect is still there, and the 24th fades it and
    /// makes the one sale. Twenty seconds are 160 frames, so it is still gone after 159 and back
    /// after one more, without a second sale.
    /// </summary>
    [Fact]
    public void SteadyTappingFadesTheEffectOutThreeEngineSecondsAfterTheFirstTapAndItReturnsTwentyLater()
    {
        using var rig = Build();
        var fx = Effect(rig);
        for (int i = 0; i < 23; i++) // a tap every frame of 1/8 s; the game speed of 4 does not shorten the timers
        {
            Tap(fx);
            rig.Host.Step();
        }
        Assert.True(fx.active);
        Tap(fx);
        rig.Host.Step();
        Assert.False(fx.active);
        Assert.Equal(1, rig.Sales);

        for (int i = 0; i < 159; i++)
        {
            Tap(fx); // a faded effect ignores the tapped state
            rig.Host.Step();
        }
        Assert.False(fx.active);
        rig.Host.Step();
        Assert.True(fx.active);
        Assert.Equal(1, rig.Sales);
    }

    /// <summary>
    /// A tap counts for one second and then lapses, so the 2 s run leaves tapped false and the
    /// total near 1 per tap.
    /// </summary>
    [Fact]
    public void TapsMoreThanASecondApartAddOneSecondOfTappedTimeEach()
    {
        using var rig = Build();
        var fx = Effect(rig);
        for (int tap = 0; tap < 2; tap++)
        {
            Tap(fx);
            rig.Host.RunFor(2f);
            Assert.True(fx.active);
            Assert.False(fx.tapped);
        }
        Assert.InRange(fx.fadeOutTime, 2f, 2.25f); // a second each, give or take the frame of the tap
        Tap(fx);
        // With at least 2 of the 3 seconds gathered, at most 8 frames are left; the limit of 9
        // leaves one to spare.
        Assert.True(rig.Host.RunUntil(() => !fx.active, 9));
        Assert.Equal(1, rig.Sales);
    }

    /// <summary>
    /// The clearing pays in its own right, so an effect that had already faded and paid ends with 2
    /// sales and a fresh one with 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClearingTheWreckagePaysOnceMoreAndRemovesTheEffectWhenItsParticlesAreGone(bool fadedBefore)
    {
        using var rig = Build();
        var fx = Effect(rig, withParticles: true);
        if (fadedBefore)
        {
            fx.FadeOut();
            Assert.Equal(1, rig.Sales);
        }
        // Five frames are 0.625 s, far short of the 20 s return, so the faded case is still faded
        // when the wreckage goes.
        rig.Host.Step(5);
        Object.Destroy(rig.Wreckage);
        rig.Host.Step(2);
        Assert.True(fx.destroyed);
        Assert.Equal(fadedBefore ? 2 : 1, rig.Sales);
        // The destroyed flag is set before the object itself goes; the comparison with null turns
        // true only at its removal. The sales are read again afterwards to show that the removal
        // pays nothing more.
        Assert.True(fx != null); // the particles still play out
        Assert.True(rig.Host.RunUntil(() => fx == null, 100));
        Assert.Equal(fadedBefore ? 2 : 1, rig.Sales);
    }

    /// <summary>
    /// There are no particles to wait for here, so a single frame is enough for the object to be
    /// gone.
    /// </summary>
    [Fact]
    public void AnEffectWithoutWreckageRemovesItselfAtOnceWithoutASale()
    {
        using var rig = Build(wreckage: false);
        var fx = Effect(rig);
        rig.Host.Step();
        Assert.True(fx == null);
        Assert.Equal(0, rig.Sales);
    }

    /// <summary>
    /// The bonus is optional: the same 24 and 160 frames as with one, only the payment is left out.
    /// </summary>
    [Fact]
    public void WithoutABonusTheEffectFadesAndReturnsWithoutASale()
    {
        using var rig = Build();
        var fx = Effect(rig, withBonus: false);
        for (int i = 0; i < 24; i++)
        {
            Tap(fx);
            rig.Host.Step();
        }
        Assert.False(fx.active);
        rig.Host.Step(160);
        Assert.True(fx.active);
        Assert.Equal(0, rig.Sales);
    }

    [Fact]
    public void TheParticlesRunAtTheGameSpeed()
    {
        using var rig = Build();
        var fx = Effect(rig, withParticles: true);
        rig.Host.Step();
        // The 4 is the baseSpeedMultiplier given in Build. The particles follow it, while the tap
        // and return timers run on unscaled time.
        Assert.Equal(4f, fx.main!.simulationSpeed);
    }
}
