using System.Text.Json.Nodes;
using static Aftermath.LevelBuilder.Shapes;

namespace Aftermath.LevelBuilder;

/// <summary>
/// Builds one level scene from its plan: the game's systems and economy, both phases with their vehicles, the
/// damaged town with its injured and wreckage, the tap effects, the rebuilt town with its rise, camera, light and
/// interface. Everything random comes from the plan's seed.
/// </summary>
internal sealed partial class LevelScene
{
    private readonly LevelPlan plan;
    private readonly ContentIndex content;
    private readonly Random random;
    private readonly TownLayout town;
    private readonly BuildingMaker maker;
    private readonly List<SceneObject> roots = new();
    private readonly List<(float X, float Z, float R)> keepClear = new();
    private readonly Dictionary<int, DamageStyle?> lotDamage = new();
    private readonly List<Spot> injuredSpots = new();
    private readonly List<Spot> groupSpots = new();

    public LevelScene(LevelPlan plan, ContentIndex content)
    {
        this.plan = plan;
        this.content = content;
        random = new Random(plan.Seed);
        town = new TownLayout(plan, random);
        if (!town.Connected()) throw new InvalidOperationException($"level {plan.Number}: the streets do not all join up");
        maker = new BuildingMaker(random);
    }

    public int InjuredCount => injuredSpots.Count;
    public int GroupCount => groupSpots.Count;
    public int PieceCount { get; private set; }
    public int EffectCount { get; private set; }

    private static string Econ(string name) => "#Economy/" + name;

    public JsonObject Build()
    {
        var routes = PlanRoutes();
        PlanLots();
        PickInjuredSpots();
        PickGroupSpots();

        roots.Add(Camera());
        roots.Add(Sun());
        roots.Add(Systems());
        roots.Add(Economy());
        roots.Add(Rescue(routes.Ambulance));
        roots.Add(Cleaning(routes.Truck));
        roots.Add(new SceneObject("Rebuild").With("RebuildAction",
            ("activate", Json.List("#Rebuilt Town", "#Interface/Rebuild")),
            ("deactivate", Json.List("#Town/Ruins"))));
        roots.Add(Town());
        roots.Add(Injured());
        roots.Add(Wreckage());
        roots.Add(effectsRoot);
        roots.Add(Rebuilt());
        roots.AddRange(Decorations());
        roots.AddRange(Interface());
        return new JsonObject { ["objects"] = new JsonArray(roots.Select(r => (JsonNode)r.ToJson()).ToArray()) };
    }
}
