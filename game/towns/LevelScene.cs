using System.Text.Json.Nodes;

namespace Aftermath.Towns;

/// <summary>
/// Builds one level scene from its plan: the game's systems and economy, both phases with their vehicles, the
/// damaged town with its injured and wreckage, the tap effects, the rebuilt town with its rise, camera, light and
/// interface. Everything random comes from the plan's seed, drawn in one fixed order (the site's plan, the ruins, the
/// wreckage, the rebuilt town), so the same plan always writes the same scene.
/// </summary>
public sealed class LevelScene
{
    private readonly LevelPlan plan;
    private readonly TemplateNames templates;

    public LevelScene(LevelPlan plan, TemplateNames? templates = null)
    {
        this.plan = plan;
        this.templates = templates ?? new TemplateNames();
    }

    public int InjuredCount { get; private set; }
    public int GroupCount { get; private set; }
    public int PieceCount { get; private set; }
    public int EffectCount { get; private set; }

    public JsonObject Build()
    {
        var random = new Random(plan.Seed);
        var town = new TownLayout(plan, random);
        if (!town.Connected()) throw new InvalidOperationException($"level {plan.Number}: the streets do not all join up");
        var maker = new BuildingMaker(random);
        var site = new TownSite(plan, town, random);
        var systems = new LevelSystems(plan, town, templates);
        var scenery = new TownScenery(plan, town, site, random, maker);
        var work = new PhaseWork(plan, site, random, templates);

        var roots = new List<SceneObject>
        {
            systems.Camera(),
            systems.Sun(),
            systems.Systems(),
            systems.Economy(),
            systems.Rescue(site.Ambulance),
            systems.Cleaning(site.Truck),
            new SceneObject("Rebuild").With("RebuildAction",
                ("activate", Json.List("#Rebuilt Town", "#Interface/Rebuild")),
                ("deactivate", Json.List("#Town/Ruins"))),
            scenery.Town(),
            work.Injured(),
            work.Wreckage(),
            work.Effects,
            scenery.Rebuilt(),
        };
        roots.AddRange(systems.Decorations());
        roots.AddRange(systems.Interface(site.InjuredSpots.Count, work.PieceCount));
        InjuredCount = site.InjuredSpots.Count;
        GroupCount = site.GroupSpots.Count;
        PieceCount = work.PieceCount;
        EffectCount = work.EffectCount;
        return new JsonObject { ["objects"] = new JsonArray(roots.Select(r => (JsonNode)r.ToJson()).ToArray()) };
    }
}
