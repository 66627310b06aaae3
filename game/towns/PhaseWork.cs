using static Aftermath.Towns.Shapes;

namespace Aftermath.Towns;

/// <summary>
/// The work of the two phases: the injured people where the site put them, each with its entity id, and the wreckage
/// groups with their pieces, a share of them under a tappable smoke or dust cloud.
/// </summary>
internal sealed class PhaseWork(LevelPlan plan, TownSite site, Random random, TemplateNames templates)
{
    private const float PieceSpread = 1.1f;
    private const string InjuredTemplate = "Templates/Crew/Injured";

    public int PieceCount { get; private set; }
    public int EffectCount => Effects.Children.Count;

    /// <summary>The tap effects, filled by <see cref="Wreckage"/>; after the wreckage in the file, since an effect looks for the wreckage beneath it when it is created.</summary>
    public SceneObject Effects { get; } = new("Effects");

    public SceneObject Injured()
    {
        var root = new SceneObject("Injured");
        string template = templates.Require(InjuredTemplate);
        for (int k = 0; k < site.InjuredSpots.Count; k++)
        {
            var s = site.InjuredSpots[k];
            string name = $"Injured {k + 1:00}";
            var person = root.Add(new SceneObject(name) { Template = template });
            person.With("Entity", ("id", StableIds.For(plan.Number, person.Path))).At(s.X, 0f, s.Z);
            // Rescuers stop at the edge of this area instead of walking onto the person.
            person.Child("Safe Area").With("SphereCollider", ("radius", 0.55f), ("isTrigger", true)).Layer = "Safe Area";
        }
        return root;
    }

    public SceneObject Wreckage()
    {
        var root = new SceneObject("Wreckage");
        var effects = Effects;
        int effectCount = (int)MathF.Round(plan.Groups * plan.EffectShare);
        var withEffect = Enumerable.Range(0, site.GroupSpots.Count).OrderBy(_ => random.Next()).Take(effectCount).ToHashSet();
        for (int g = 0; g < site.GroupSpots.Count; g++)
        {
            var s = site.GroupSpots[g];
            var group = root.Child($"Group {g + 1:00}").At(s.X, 0f, s.Z).Turned(0f, random.Range(0f, 360f), 0f);
            int pieces = random.Next(plan.MinPieces, plan.MaxPieces + 1);
            string local = s.Lot >= 0 && site.TryLook(s.Lot, out var look) ? look.Wall : random.Pick(Palette.Debris);
            var refs = new List<string>();
            for (int p = 0; p < pieces; p++)
            {
                var piece = Piece(group, p, local);
                refs.Add(piece.Ref());
            }
            PieceCount += pieces;
            group.With("WreckageGroup", ("type", "Sphere"), ("radius", PieceSpread + 0.5f), ("layerMask", "Wreckage"), ("priority", 0), ("children", Json.List(refs)));
            group.With("Entity", ("id", StableIds.For(plan.Number, group.Path)));
            if (withEffect.Contains(g)) Effect(effects, g, s, smoke: s.Lot >= 0 && site.DamageOf(s.Lot) is DamageStyle.Burnt or DamageStyle.Collapsed || g % 2 == 0);
        }
        return root;
    }

    /// <summary>One piece of debris: the first lies in the middle and is the largest, the others around it.</summary>
    private SceneObject Piece(SceneObject group, int index, string localColor)
    {
        float angle = random.Range(0f, MathF.Tau), distance = index == 0 ? 0f : random.Range(0.55f, PieceSpread);
        float x = MathF.Cos(angle) * distance, z = MathF.Sin(angle) * distance;
        string color = random.NextDouble() < 0.35 ? localColor : random.Pick(Palette.Debris);
        var piece = group.Child($"Piece {index + 1}");
        piece.Layer = "Wreckage";
        float big = index == 0 ? 1.25f : 1f;
        int shape = index == 0 ? 0 : random.Next(5);
        switch (shape)
        {
            case 0: // a slab of wall or floor
                piece.At(x, 0.18f * big, z).Turned(random.Range(-12f, 12f), random.Range(0f, 180f), random.Range(-8f, 8f))
                    .Sized(random.Range(0.8f, 1.1f) * big, random.Range(0.22f, 0.35f) * big, random.Range(0.5f, 0.8f) * big);
                piece.With("MeshRenderer", ("primitive", "Cube"), ("color", color)).With("BoxCollider");
                break;
            case 1: // a brick block
                {
                    float s = random.Range(0.4f, 0.6f);
                    piece.At(x, s / 2f, z).Turned(0f, random.Range(0f, 90f), random.Range(-10f, 10f)).Sized(s, s * 0.8f, s * 1.2f);
                    piece.With("MeshRenderer", ("primitive", "Cube"), ("color", color)).With("BoxCollider");
                    break;
                }
            case 2: // a pipe or a beam lying down
                piece.At(x, 0.15f, z).Turned(0f, random.Range(0f, 180f), 90f).Sized(0.25f, random.Range(0.45f, 0.6f), 0.25f);
                piece.With("MeshRenderer", ("primitive", "Cylinder"), ("color", random.NextDouble() < 0.5 ? Palette.Metal : "#6B4A32")).With("BoxCollider", ("size", Json.Vector(1f, 2f, 1f)));
                break;
            case 3: // a boulder of concrete
                {
                    float s = random.Range(0.45f, 0.7f);
                    piece.At(x, s * 0.35f, z).Sized(s, s * 0.7f, s * 0.9f);
                    piece.With("MeshRenderer", ("primitive", "Sphere"), ("color", color)).With("SphereCollider");
                    break;
                }
            default: // a log of timber
                piece.At(x, 0.18f, z).Turned(90f, random.Range(0f, 180f), 0f).Sized(0.3f, 0.4f, 0.3f);
                piece.With("MeshRenderer", ("primitive", "Capsule"), ("color", "#7A5A3A")).With("BoxCollider", ("size", Json.Vector(1f, 2f, 1f)));
                break;
        }
        piece.With("Wreckage").With("Entity", ("id", StableIds.For(plan.Number, piece.Path)));
        return piece;
    }

    /// <summary>A tappable cloud over a pile: smoke over burning ruins, dust elsewhere.</summary>
    private void Effect(SceneObject effects, int group, Spot s, bool smoke)
    {
        // On the middle piece: an effect with no wreckage within half a unit removes itself.
        effects.Add(new SceneObject($"Effect {group + 1:00}") { Template = templates.Require(smoke ? "Templates/Fx/Smoke" : "Templates/Fx/Dust") })
            .At(s.X, 0.2f, s.Z)
            .With("ActiveFxController", ("bonus", SceneRefs.Economy("Effect Bonus")));
    }
}
