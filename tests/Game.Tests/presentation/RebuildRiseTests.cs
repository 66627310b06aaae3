using System.Numerics;
using Aftermath.Engine;
using Game.Tests.idle;

namespace Game.Tests.presentation;

public class RebuildRiseTests
{
    [Fact]
    public void BuildingsRiseOneAfterAnotherAtTheGameSpeedAndTheEndIsReportedOnce()
    {
        using var f = new EconomyFixture(configure: m => m.baseSpeedMultiplier = 2f);
        var town = new GameObject("rebuilt town");
        town.SetActive(false);
        var places = new[] { new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(0f, 0.5f, 5f) };
        var buildings = places.Select((p, i) =>
        {
            var t = new GameObject("building " + i).transform;
            t.SetParent(town.transform, false);
            t.localPosition = p;
            return t;
        }).ToArray();
        var puff = Designer.Add<ParticleSystem>("dust", p => p.main.playOnAwake = false);
        puff.transform.SetParent(buildings[1], false);
        var rise = town.AddComponent<RebuildRise>();
        rise.depth = 8f;
        rise.riseSeconds = 1f;
        rise.stagger = 0.5f;
        rise.holdSeconds = 1f;
        int ends = 0;
        rise.onRisen.AddListener(() => ends++);

        town.SetActive(true);
        Assert.All(buildings.Zip(places), b => Assert.Equal(b.Second.Y - 8f, b.First.localPosition.Y, 4));

        // 3 game seconds in all (two staggers, one rise, the hold), at speed 2: 1.5 s of frame time.
        f.Host.StepDelta(0.2f); // 0.4 game seconds: the first is on its way, the second not yet
        Assert.InRange(buildings[0].localPosition.Y, -7.9f, -0.1f);
        Assert.Equal(-8f, buildings[1].localPosition.Y, 4);
        Assert.False(puff.isPlaying);
        f.Host.StepDelta(0.8f); // 2 game seconds: every building stands
        Assert.True(puff.isPlaying); // the second building's dust, from when it came up through the ground
        Assert.All(buildings.Zip(places), b => Assert.Equal(b.Second, b.First.localPosition));
        Assert.Equal(0, ends);
        f.Host.StepDelta(0.49f);
        Assert.Equal(0, ends);
        f.Host.StepDelta(0.02f);
        f.Host.Step(10);
        Assert.Equal(1, ends);
        Assert.True(rise.IsRisen);
    }
}
