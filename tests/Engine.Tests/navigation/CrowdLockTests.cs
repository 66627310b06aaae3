using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.navigation;

/// <summary>Walkers heading different ways through one another must all get where they are going.</summary>
public class CrowdLockTests
{
    public static TheoryData<string, bool, float> Crowds => new()
    {
        // Two equals meeting head-on in a street too narrow to pass: neither is more important, so neither yields.
        { "street", false, 40f },
        { "street", true, 40f },
        // Six walkers crossing through a junction of two narrow streets, from all four sides.
        { "junction", false, 40f },
        { "junction", true, 40f },
        // Six walkers converging on the middle of open ground, each bound for the far side.
        { "open", false, 10f },
        { "open", true, 10f },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void WalkersHeadingDifferentWaysAllArrive(string scene, bool ranked, float seconds)
    {
        using var host = new HeadlessHost();
        NavTown.Ground();
        var starts = new List<Vector3>();
        switch (scene)
        {
            case "street":
                NavTown.Block(new Vector3(0, 0, 1.8f), new Vector3(20, 2, 2));
                NavTown.Block(new Vector3(0, 0, -1.8f), new Vector3(20, 2, 2));
                starts.Add(new Vector3(-14, 0, 0));
                starts.Add(new Vector3(14, 0, 0));
                break;
            case "junction":
                foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                    NavTown.Block(new Vector3(x * 6f, 0, z * 6f), new Vector3(10, 2, 10));
                starts.AddRange(new[] { new Vector3(-14, 0, 0), new Vector3(14, 0, 0), new Vector3(0, 0, -14), new Vector3(0, 0, 14), new Vector3(-11, 0, 0), new Vector3(0, 0, 11) });
                break;
            default:
                for (int i = 0; i < 6; i++) starts.Add(new Vector3(MathF.Cos(i * MathF.PI / 3f), 0, MathF.Sin(i * MathF.PI / 3f)) * 6f);
                break;
        }
        var walkers = new List<NavMeshAgent>();
        for (int i = 0; i < starts.Count; i++)
        {
            var walker = NavTown.Walker(starts[i], "w" + i);
            walker.radius = 0.4f;
            walker.avoidancePriority = ranked ? 10 + i : 50;
            walker.SetDestination(-starts[i]);
            walkers.Add(walker);
        }
        var navigation = NavigationService.Of(host.World);

        bool arrived = host.RunUntil(() =>
        {
            foreach (var w in walkers)
            {
                var p = w.transform.position;
                Assert.True(navigation.IsOnSurface(p), $"{w.name} left the surface at {p}");
            }
            return walkers.All(w => w.remainingDistance < 0.1f);
        }, (int)(seconds * 60));

        Assert.True(arrived, "still on the way: " + string.Join(", ", walkers.Where(w => w.remainingDistance >= 0.1f)
            .Select(w => $"{w.name} at {w.transform.position}, {w.remainingDistance:F1} to go")));
    }
}
