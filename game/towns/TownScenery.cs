/*
 * Turns one town's plan, layout and site into two scene trees, the damaged town and the one that
 * replaces it. Town() and Rebuilt() go through the same lots by index and ask the same site for
 * damage and looks, so a ruin and its new building agree. They share the helpers for yards, lamps,
 * cars and plazas, where a flag picks the broken or the whole version. Those helpers, the
 * outskirts and the street trees seed their own generators from plan.Seed; within this class only
 * StreetDamage draws from the Random passed in.
 */
using static Aftermath.Towns.Shapes;

namespace Aftermath.Towns;

/// <summary>
/// The town itself as the player sees it: the ground, streets, plazas, camps and blocks; the ruins and the buildings
/// left standing, with street damage, fallen lamps and wrecked cars; and the rebuilt town (inactive until the rebuild)
/// that rises in their place.
/// </summary>
internal sealed class TownScenery(LevelPlan plan, TownLayout town, TownSite site, Random random, BuildingMaker maker)
{
    /// <summary>
    /// One cell size for the walkable surfaces of streets, plazas and camp yards alike.
    /// </summary>
    public const float CellSize = 0.25f;

    public SceneObject Town()
    {
        var t = new SceneObject("Town");
        // The width and depth are divided by 10 below because the Plane primitive is 10 units
        // across at scale 1. The shift of 30 along z puts the spare ground mostly on the far side.
        float groundW = town.Width + 80f, groundD = town.Depth + 2f * TownLayout.RoadOut + 120f;
        // Reaches far beyond the town on the far side, where the camera looks toward the horizon.
        t.Child("Ground").At(0f, 0f, 30f).Sized(groundW / 10f, 1f, groundD / 10f).With("MeshRenderer", ("primitive", "Plane"), ("color", plan.Ground));

        Outskirts(t);
        var streets = t.Child("Streets");
        for (int k = 0; k < town.Streets.Count; k++)
        {
            var s = town.Streets[k];
            // The slab's centre sits at half its height, so it runs from 0 up to 0.04. The surface
            // size of 1 by 1 is in the slab's own units, so its scale stretches it over the whole
            // street.
            streets.Child($"Street {k + 1:00}").At(s.CenterX, 0.02f, s.CenterZ).Sized(s.Width, 0.04f, s.Depth)
                .With("MeshRenderer", ("primitive", "Cube"), ("color", Palette.Asphalt), ("castShadows", false))
                .With("NavMeshSurface", ("size", Json.Vector(1f, 0f, 1f)), ("cellSize", CellSize), ("agentRadius", 0.4f));
        }
        for (int k = 0; k < town.Plazas.Count; k++)
        {
            var p = town.Plazas[k];
            var plaza = t.Child($"Plaza {k + 1}");
            plaza.At(p.CenterX, 0.03f, p.CenterZ).Sized(p.Width, 0.06f, p.Depth)
                .With("MeshRenderer", ("primitive", "Cube"), ("color", Palette.Plaza), ("castShadows", false))
                .With("NavMeshSurface", ("size", Json.Vector(1f, 0f, 1f)), ("cellSize", CellSize), ("agentRadius", 0.4f));
        }
        foreach (var (area, rescue) in site.Camps) CampYard(t, area, rescue);
        var blocks = t.Child("Blocks");
        for (int k = 0; k < town.Blocks.Count; k++)
        {
            var b = town.Blocks[k];
            // The pavement's top is at 0.14, the height at which Lamps places its posts; change
            // the two together.
            Box(blocks, $"Block {k + 1:00}", b.CenterX, 0.07f, b.CenterZ, b.Width, 0.14f, b.Depth, Palette.Sidewalk, shadows: false);
        }

        var standing = t.Child("Standing");
        var ruins = t.Child("Ruins");
        for (int n = 0; n < town.Lots.Count; n++)
        {
            var lot = town.Lots[n];
            // Yards are sorted out first, so a lot that is a yard gets a lawn and never a building
            // or a ruin.
            if (site.IsYard(n))
            {
                Yard(ruins, n, lot, rebuilt: false);
                continue;
            }
            var (height, wall, roof) = site.LookOf(n);
            var style = site.DamageOf(n);
            // No damage style means the building survived. It goes under Standing with slightly
            // dulled colours, and Rebuilt() leaves its lot out, so it isn't built twice.
            if (style == null) standing.Add(maker.Whole($"Building {n + 1:00}", lot, height, Shade(wall, 0.88f), Shade(roof, 0.9f)));
            else ruins.Add(maker.Broken($"Ruin {n + 1:00}", lot, height, wall, roof, style.Value));
        }
        StreetDamage(ruins);
        Lamps(ruins, standingUp: false);
        Cars(ruins, wrecked: true);
        for (int k = 0; k < town.Plazas.Count; k++) PlazaDecor(ruins, k, rebuilt: false);
        return t;
    }

    /// <summary>
    /// Its root is a separate tree from Town(), and the event links below name objects by path.
    /// Renaming "Rebuilt Town" or "Buildings" here without changing the "#Rebuilt Town/Buildings"
    /// reference would break the link.
    /// </summary>
    public SceneObject Rebuilt()
    {
        // Inactive in the file: the rebuild shows it, and its rise starts when it first appears.
        var r = new SceneObject("Rebuilt Town") { Active = false };
        // The ground rumbles where the town rises, as loud as the camera is near it.
        r.With("AudioSource", ("clip", "@sfx/rebuild_rumble"), ("playOnEnable", true), ("volume", 0.9f), ("duckMusic", 0.5f),
            ("spatial", true), ("minDistance", 40f), ("maxDistance", 160f));
        var buildings = r.Child("Buildings");
        // The end of the rise is passed on in two steps: RebuildRise calls Complete on this
        // component, and this component's onComplete calls Done on the RebuildAction of the
        // Rebuild object.
        buildings.With("RebuildAnimationEvents", ("onComplete", Json.List(Json.Listener("#Rebuild:RebuildAction", "Done"))));
        // The depth follows the plan's greatest building height: a MaxHeight of 6 gives 6 * 1.6 +
        // 2 = 11.6.
        buildings.With("RebuildRise", ("depth", plan.MaxHeight * 1.6f + 2f), ("riseSeconds", 1.1f), ("stagger", 0.18f), ("holdSeconds", 1.8f),
            ("onRisen", Json.List(Json.Listener("#Rebuilt Town/Buildings:RebuildAnimationEvents", "Complete"))));
        // The town rises from its middle outward.
        var order = Enumerable.Range(0, town.Lots.Count).Where(n => site.DamageOf(n) != null)
            .OrderBy(n => town.Lots[n].CenterX * town.Lots[n].CenterX + town.Lots[n].CenterZ * town.Lots[n].CenterZ);
        // The buildings are added in order of squared distance from the origin, which is the
        // town's middle; no root is needed just to compare. Yards aren't filtered out here, so
        // DamageOf must be null for them, or a lot would get both a building and a lawn.
        foreach (int n in order)
        {
            var (height, wall, roof) = site.LookOf(n);
            var building = buildings.Add(maker.Whole($"Building {n + 1:00}", town.Lots[n], height, wall, roof));
            // Half the lot's shorter side as radius keeps the base of the puff within the lot.
            LandingDust(building, MathF.Min(town.Lots[n].Width, town.Lots[n].Depth) / 2f);
        }
        var props = r.Child("Props");
        for (int n = 0; n < town.Lots.Count; n++)
            if (site.IsYard(n)) Yard(props, n, town.Lots[n], rebuilt: true);
        Lamps(props, standingUp: true);
        StreetTrees(props);
        Cars(props, wrecked: false);
        for (int k = 0; k < town.Plazas.Count; k++) PlazaDecor(props, k, rebuilt: true);
        return r;
    }

    /// <summary>Clumps of trees and bushes on the fields around the town, clear of the roads and the camp yards.</summary>
    private void Outskirts(SceneObject parent)
    {
        var o = parent.Child("Outskirts");
        var r = new Random(plan.Seed * 23 + 7);
        // The layout is centred on the origin, so -MinX and -MinZ are its far edges. The band is
        // 14 wide at the sides, 12 on the near side and 22 on the far side.
        float minX = town.MinX - 14f, maxX = -town.MinX + 14f, minZ = town.MinZ - 12f, maxZ = -town.MinZ + 22f;
        int k = 0;
        // Rejected places use up a try as well, so a crowded surrounding can end with fewer than
        // 26 clumps instead of looping forever.
        for (int tries = 0; tries < 400 && k < 26; tries++)
        {
            float x = r.Range(minX, maxX), z = r.Range(minZ, maxZ);
            bool inTown = x > town.MinX - 1.5f && x < -town.MinX + 1.5f && z > town.MinZ - 1.5f && z < -town.MinZ + 1.5f;
            // Walkable covers streets and plazas but not blocks, hence the separate rectangle
            // test. Its margin is an inset, so -2 widens each area and keeps trees back from the
            // roads leading out.
            if (inTown || town.Walkable(x, z, -2f) || site.Camps.Any(c => c.Area.Contains(x, z, 2f))) continue;
            var clump = o.Child($"Clump {++k:00}").At(x, 0f, z);
            // These trees belong to the damaged town; the flag only chooses the look here, leaving
            // about six in ten green and the rest scorched.
            Tree(clump, "Tree", 0f, 0f, rebuilt: r.NextDouble() < 0.6, r);
            if (r.NextDouble() < 0.6) Part(clump, "Bush", "Sphere", r.Range(-1.2f, 1.2f), 0.35f, r.Range(-1.2f, 1.2f), 1.1f, 0.7f, 1.1f, Shade(Palette.Leaves, 0.85f));
        }
    }

    /// <summary>The crew's open yard beside the vehicle's stop: walkable gravel with a tent or a skip at its outer edge.</summary>
    private static void CampYard(SceneObject parent, Area a, bool rescue)
    {
        var camp = parent.Child(rescue ? "Rescue Camp" : "Cleaning Depot");
        camp.At(a.CenterX, 0.025f, a.CenterZ).Sized(a.Width, 0.05f, a.Depth)
            .With("MeshRenderer", ("primitive", "Cube"), ("color", rescue ? "#B9B2A2" : "#A89C86"), ("castShadows", false))
            .With("NavMeshSurface", ("size", Json.Vector(1f, 0f, 1f)), ("cellSize", CellSize), ("agentRadius", 0.4f));
        // Decoration stands apart from the yard object, which is scaled to the yard's size.
        // At the far end of the yard, clear of the parked vehicle.
        var decor = parent.Child((rescue ? "Rescue Camp" : "Cleaning Depot") + " Decor").At(a.CenterX, 0f, a.MaxZ - 2f).Turned(0f, 90f, 0f);
        // The decor is turned 90 degrees about y, so the z offsets below spread things along the
        // world's x axis, across the yard's far end.
        if (rescue)
        {
            Box(decor, "Tent", 0f, 0.9f, 0f, 2.2f, 1.8f, 3.2f, "#F2F2EE");
            Box(decor, "Tent Roof", 0f, 1.8f, 0f, 2.4f, 1.5f, 1.5f, "#E8E8E2", rz: 45f, ry: 90f);
            Box(decor, "Cross", 0f, 2.55f, 0f, 0.9f, 0.06f, 0.28f, "#D63A3A", shadows: false);
            Box(decor, "Cross Bar", 0f, 2.55f, 0f, 0.28f, 0.06f, 0.9f, "#D63A3A", shadows: false);
            Box(decor, "Cot", 0f, 0.3f, 2.6f, 0.8f, 0.15f, 1.9f, "#4F81BD");
        }
        else
        {
            Box(decor, "Skip", 0f, 0.6f, -1.5f, 1.8f, 1.2f, 2.6f, "#3F7F4F");
            Box(decor, "Skip Rim", 0f, 1.22f, -1.5f, 1.9f, 0.08f, 2.7f, "#2F5F3F", shadows: false);
            // The cones stand at 1.2, 2.3 and 3.4, between the skip, which ends at -0.2, and the
            // sign at 4.2.
            for (int k = 0; k < 3; k++)
                Part(decor, $"Cone {k + 1}", "Cylinder", 0f, 0.3f, 1.2f + k * 1.1f, 0.35f, 0.3f, 0.35f, "#F07A2A");
            Box(decor, "Sign", 0f, 1.0f, 4.2f, 0.1f, 0.9f, 1.2f, "#F2C230");
        }
    }

    /// <summary>The puff of dust a rebuilt building throws up as it comes through the ground (played by the rise).</summary>
    private static void LandingDust(SceneObject building, float radius)
    {
        // With a rate of 0 the single burst is the only source of particles, and its 26 stay under
        // the limit of 40. It neither loops nor plays by itself, so something has to start it.
        building.Child("Dust").At(0f, 0.2f, 0f).With("ParticleSystem",
            ("main", Json.Object(("duration", 1f), ("loop", false), ("playOnAwake", false),
                ("startLifetime", Json.Object(("min", 0.9f), ("max", 1.6f))), ("startSpeed", Json.Object(("min", 1.2f), ("max", 2.6f))),
                ("startSize", Json.Object(("min", 0.6f), ("max", 1.2f))), ("startColor", "#CDBFA5C0"), ("gravityModifier", 0.05f), ("maxParticles", 40))),
            ("emission", Json.Object(("rateOverTime", 0f), ("bursts", Json.List(Json.Object(("time", 0f), ("count", 26)))))),
            ("shape", Json.Object(("shapeType", "Cone"), ("radius", radius), ("angle", 80f))),
            ("lifetime", Json.Object(("enabled", true), ("endColor", "#D8CCB000"), ("endSize", 2.2f))));
    }

    private void Yard(SceneObject parent, int n, Area lot, bool rebuilt)
    {
        var y = parent.Child($"Yard {n + 1:00}").At(lot.CenterX, 0f, lot.CenterZ);
        var inner = lot.Inset(0.6f);
        // The lawn spans 0.13 to 0.19, so it shows just above the pavement slab, whose top is at
        // 0.14.
        Box(y, "Lawn", 0f, 0.16f, 0f, inner.Width, 0.06f, inner.Depth, rebuilt ? Palette.Grass : Shade(Palette.Grass, 0.75f), shadows: false);
        // Seeding by lot number keeps one yard's trees independent of how many other yards there
        // are.
        var r = new Random(plan.Seed * 31 + n);
        // An inner lawn of 3.3 by 3.3 is about 10.9 and gets one tree; 3.3 by 7.8 is about 25.7
        // and gets two.
        int trees = inner.Width * inner.Depth > 12f ? 2 : 1;
        for (int k = 0; k < trees; k++)
            Tree(y, $"Tree {k + 1}", r.Range(-inner.Width * 0.3f, inner.Width * 0.3f), r.Range(-inner.Depth * 0.3f, inner.Depth * 0.3f), rebuilt, r);
    }

    /// <summary>
    /// Takes one draw from r for the height, and the scorched version a second one for its lean.
    /// Whatever the caller draws next from the same generator therefore depends on the flag.
    /// </summary>
    private static void Tree(SceneObject parent, string name, float x, float z, bool rebuilt, Random r, bool small = false)
    {
        var tree = parent.Child(name).At(x, 0f, z);
        if (small) tree.Sized(0.55f, 0.7f, 0.55f);
        float h = r.Range(1.4f, 2.2f);
        if (rebuilt)
        {
            // A cylinder is two units tall at scale 1, so a scale of h / 2 centred at h / 2
            // reaches from the ground to h. For h = 2 the trunk ends at 2 and the crown is centred
            // at 2.7.
            Part(tree, "Trunk", "Cylinder", 0f, h / 2f, 0f, 0.3f, h / 2f, 0.3f, Palette.Trunk);
            Part(tree, "Crown", "Sphere", 0f, h + 0.7f, 0f, 1.8f, 1.7f, 1.8f, Palette.Leaves);
        }
        else
        {
            // Scorched and broken off, leaning.
            Part(tree, "Trunk", "Cylinder", 0f, h * 0.35f, 0f, 0.3f, h * 0.35f, 0.3f, Shade(Palette.Trunk, 0.6f), rz: r.Range(-12f, 12f));
            Part(tree, "Crown", "Sphere", 0.2f, h * 0.75f + 0.3f, 0f, 1.1f, 0.9f, 1.0f, Palette.LeavesDry);
        }
    }

    private void StreetDamage(SceneObject ruins)
    {
        var cracks = ruins.Child("Cracks");
        int k = 0;
        foreach (var s in town.Streets)
        {
            // A cross street of 64 by 5.6 covers about 358 and gets two cracks; a piece beside one
            // block, 5.6 by 20.2, covers about 113 and gets one.
            int count = s.Width * s.Depth > 160f ? 2 : 1;
            for (int c = 0; c < count; c++)
            {
                // These draws come from the shared generator, so changing their number or order
                // changes what its later users get. The 0.8 margin holds for the crack's centre,
                // not its ends.
                float x = random.Range(s.MinX + 0.8f, s.MaxX - 0.8f), z = random.Range(s.MinZ + 0.8f, s.MaxZ - 0.8f);
                bool alongX = s.Width > s.Depth;
                // The crack reaches from 0.035 to 0.055, so it pokes out above the asphalt's top
                // at 0.04. Its long side follows the street's, give or take 30 degrees.
                Box(cracks, $"Crack {++k:00}", x, 0.045f, z, alongX ? random.Range(1.5f, 3f) : 0.18f, 0.02f, alongX ? 0.18f : random.Range(1.5f, 3f),
                    Palette.Crack, ry: random.Range(-30f, 30f), shadows: false);
            }
        }
    }

    /// <summary>Street lamps at the block corners: upright in the rebuilt town, knocked over in the ruins.</summary>
    private void Lamps(SceneObject parent, bool standingUp)
    {
        var lamps = parent.Child("Lamps");
        var r = new Random(plan.Seed * 7 + 1);
        int k = 0;
        foreach (var b in town.Blocks)
        {
            foreach (var (x, z) in new[] { (b.MinX + 0.4f, b.MinZ + 0.4f), (b.MaxX - 0.4f, b.MinZ + 0.4f), (b.MinX + 0.4f, b.MaxZ - 0.4f), (b.MaxX - 0.4f, b.MaxZ - 0.4f) })
            {
                // About a third of the corners get a lamp. The counter rises only for those, so
                // the numbering has no gaps.
                if (r.NextDouble() < 0.65) continue;
                var lamp = lamps.Child($"Lamp {++k:00}").At(x, 0.14f, z);
                // The tilt goes on a child whose origin is the post's foot, so the pole and its
                // lamp tip over together while the foot stays at the corner.
                var pole = standingUp ? lamp : lamp.Child("Fallen").Turned(r.Range(60f, 80f), r.Range(0f, 360f), 0f);
                Part(pole, "Pole", "Cylinder", 0f, 1.4f, 0f, 0.14f, 1.4f, 0.14f, Palette.Metal);
                Part(pole, "Lamp", "Sphere", 0f, 2.85f, 0f, 0.35f, 0.3f, 0.35f, standingUp ? "#FFF2C0" : "#8A8A80");
            }
        }
    }

    /// <summary>Young trees planted along the pavements of the rebuilt town.</summary>
    private void StreetTrees(SceneObject parent)
    {
        var trees = parent.Child("Street Trees");
        var r = new Random(plan.Seed * 19 + 3);
        int k = 0;
        foreach (var b in town.Blocks)
        {
            // On a block 9 wide the places are 2.2 and 5.4 from its edge; the next, 8.6, is past
            // the limit of 7.5. Each place is tried on both kerbs that run along x.
            for (float x = b.MinX + 2.2f; x < b.MaxX - 1.5f; x += 3.2f)
            {
                if (r.NextDouble() < 0.45) Tree(trees, $"Tree {++k:00}", x, b.MinZ + 0.45f, rebuilt: true, r, small: true);
                if (r.NextDouble() < 0.45) Tree(trees, $"Tree {++k:00}", x, b.MaxZ - 0.45f, rebuilt: true, r, small: true);
            }
        }
    }

    /// <summary>Cars parked along the kerbs of the horizontal streets (wrecked in the ruins, whole in the rebuilt town).</summary>
    private void Cars(SceneObject parent, bool wrecked)
    {
        var cars = parent.Child("Cars");
        var r = new Random(plan.Seed * 13 + 5);
        string[] paints = ["#B03A2E", "#2E6DB0", "#E0C040", "#4FA060", "#E8E8E8", "#404448"];
        int k = 0;
        for (int j = 0; j <= plan.BlocksZ; j++)
        {
            // The car lies along x, so its width of 1.4 counts here. On a street 5.6 wide its
            // centre is 1.9 from the middle line and its side 2.6, just inside the kerb at 2.8.
            float z = town.StreetZ(j) + plan.StreetWidth / 2f - 0.9f;
            for (int i = 0; i < plan.BlocksX; i++)
            {
                if (r.NextDouble() < 0.55) continue;
                // Only the block's x is used, and columns line up in every row, so row 0 serves
                // for all streets.
                float x = town.Block(i, 0).CenterX + r.Range(-2f, 2f);
                // && binds before ||: a place that isn't clear is skipped in both versions, while
                // a clear one is dropped in a further 30 percent of cases in the rebuilt town
                // only.
                if (!site.Clear(x, z, 1f) || !wrecked && r.NextDouble() < 0.3) continue;
                var car = cars.Child($"Car {++k:00}").At(x, 0f, z).Turned(0f, wrecked ? 90f + r.Range(-25f, 25f) : 90f, wrecked ? r.Range(-8f, 8f) : 0f);
                string paint = r.Pick(paints);
                Box(car, "Body", 0f, 0.45f, 0f, 1.4f, 0.55f, 2.8f, wrecked ? Shade(paint, 0.6f) : paint);
                // The wreck's top is 0.25 high instead of 0.45, so the cabin looks crushed.
                Box(car, "Top", 0f, 0.9f, -0.15f, 1.2f, wrecked ? 0.25f : 0.45f, 1.4f, wrecked ? Shade(paint, 0.5f) : Shade(paint, 0.9f));
                if (!wrecked) Box(car, "Glass", 0f, 0.92f, 0.57f, 1.1f, 0.35f, 0.05f, Palette.Window, shadows: false);
            }
        }
    }

    private void PlazaDecor(SceneObject parent, int k, bool rebuilt)
    {
        var p = town.Plazas[k];
        // The height of 0.06 is the top of the plaza slab, so the offsets below count from its
        // surface.
        var d = parent.Child($"Plaza {k + 1} Decor").At(p.CenterX, 0.06f, p.CenterZ);
        var r = new Random(plan.Seed * 17 + k);
        // A fountain (or what is left of it) in the middle, trees at the corners.
        Part(d, "Basin", "Cylinder", 0f, 0.25f, 0f, 2.6f, 0.25f, 2.6f, rebuilt ? "#C8C2B4" : "#8F8A80");
        Part(d, "Water", "Cylinder", 0f, 0.4f, 0f, 2.2f, 0.12f, 2.2f, rebuilt ? "#6FA8D8" : "#5A5F58", shadows: false);
        if (rebuilt) Part(d, "Statue", "Capsule", 0f, 1.3f, 0f, 0.5f, 0.7f, 0.5f, "#B9B4A8");
        else Part(d, "Statue", "Capsule", 0.6f, 0.7f, 0.2f, 0.5f, 0.7f, 0.5f, "#8F8A80", rx: 80f, ry: r.Range(0f, 90f));
        // Trees go 1.2 in from two opposite corners, the lowest x and z and the highest, leaving
        // the other two open.
        float ox = p.Width / 2f - 1.2f, oz = p.Depth / 2f - 1.2f;
        Tree(d, "Tree 1", -ox, -oz, rebuilt, r);
        Tree(d, "Tree 2", ox, oz, rebuilt, r);
    }
}
