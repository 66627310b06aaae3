using static Aftermath.LevelBuilder.Shapes;

namespace Aftermath.LevelBuilder;

internal sealed partial class LevelScene
{
    private const float InjuredOut = 0.9f;
    private const float GroupOut = 1.8f;
    private const float PieceSpread = 1.1f;

    // After the wreckage in the file: an effect looks for the wreckage beneath it when it is created.
    private readonly SceneObject effectsRoot = new("Effects");

    /// <summary>Kerb places in front of broken buildings first, then any other, shuffled by the seed.</summary>
    private List<CurbSpot> Candidates()
    {
        var spots = town.Spots.OrderBy(_ => random.Next()).ToList();
        return spots.Where(s => lotDamage.GetValueOrDefault(s.Lot) != null).Concat(spots.Where(s => lotDamage.GetValueOrDefault(s.Lot) == null)).ToList();
    }

    private void PickInjuredSpots()
    {
        foreach (var c in Candidates())
        {
            if (injuredSpots.Count == plan.Injured) break;
            float x = c.X + c.OutX * InjuredOut, z = c.Z + c.OutZ * InjuredOut;
            if (!town.Walkable(x, z, 0.3f) || !Clear(x, z, 1.2f)) continue;
            injuredSpots.Add(new Spot(x, z, c.Lot));
            keepClear.Add((x, z, 1.3f));
        }
        if (injuredSpots.Count < plan.Injured) throw new InvalidOperationException($"level {plan.Number}: room for only {injuredSpots.Count} injured");
    }

    private void PickGroupSpots()
    {
        // Piles lie well apart where the town has room: a machine waiting beside one pile must not box a walker in
        // against the kerb together with the machine at the next. Tighter spacing only when the town runs out of room.
        foreach (float spacing in new[] { 3f, 2.4f, 1.6f })
        {
            PlazaGroups(spacing);
            foreach (var c in Candidates())
            {
                if (groupSpots.Count == plan.Groups) break;
                float x = c.X + c.OutX * GroupOut, z = c.Z + c.OutZ * GroupOut;
                if (!town.Walkable(x, z, 0.4f) || !Clear(x, z, spacing)) continue;
                groupSpots.Add(new Spot(x, z, c.Lot));
                keepClear.Add((x, z, spacing));
            }
            if (groupSpots.Count == plan.Groups) return;
        }
        throw new InvalidOperationException($"level {plan.Number}: room for only {groupSpots.Count} wreckage groups");
    }

    private void PlazaGroups(float spacing)
    {
        foreach (var p in town.Plazas)
        {
            for (int k = 0; k < 2 && groupSpots.Count < plan.Groups; k++)
            {
                float x = p.CenterX + (k == 0 ? -1f : 1f) * p.Width * 0.28f, z = p.CenterZ + random.Range(-p.Depth * 0.25f, p.Depth * 0.25f);
                if (!Clear(x, z, spacing)) continue;
                groupSpots.Add(new Spot(x, z, -1));
                keepClear.Add((x, z, spacing));
            }
        }
    }

    private SceneObject Injured()
    {
        var root = new SceneObject("Injured");
        string template = content.Require(InjuredTemplate);
        for (int k = 0; k < injuredSpots.Count; k++)
        {
            var s = injuredSpots[k];
            string name = $"Injured {k + 1:00}";
            var person = root.Add(new SceneObject(name) { Template = template });
            person.With("Entity", ("id", StableIds.For(plan.Number, person.Path))).At(s.X, 0f, s.Z);
            // Rescuers stop at the edge of this area instead of walking onto the person.
            person.Child("Safe Area").With("SphereCollider", ("radius", 0.55f), ("isTrigger", true)).Layer = "Safe Area";
        }
        return root;
    }

    private SceneObject Wreckage()
    {
        var root = new SceneObject("Wreckage");
        var effects = effectsRoot;
        int effectCount = (int)MathF.Round(plan.Groups * plan.EffectShare);
        var withEffect = Enumerable.Range(0, groupSpots.Count).OrderBy(_ => random.Next()).Take(effectCount).ToHashSet();
        for (int g = 0; g < groupSpots.Count; g++)
        {
            var s = groupSpots[g];
            var group = root.Child($"Group {g + 1:00}").At(s.X, 0f, s.Z).Turned(0f, random.Range(0f, 360f), 0f);
            int pieces = random.Next(plan.MinPieces, plan.MaxPieces + 1);
            string local = s.Lot >= 0 && lotLooks.TryGetValue(s.Lot, out var look) ? look.Wall : random.Pick(Palette.Debris);
            var refs = new List<string>();
            for (int p = 0; p < pieces; p++)
            {
                var piece = Piece(group, p, local);
                refs.Add(piece.Ref());
            }
            PieceCount += pieces;
            group.With("WreckageGroup", ("type", "Sphere"), ("radius", PieceSpread + 0.5f), ("layerMask", "Wreckage"), ("priority", 0), ("children", Json.List(refs)));
            group.With("Entity", ("id", StableIds.For(plan.Number, group.Path)));
            if (withEffect.Contains(g)) Effect(effects, g, s, smoke: s.Lot >= 0 && lotDamage.GetValueOrDefault(s.Lot) is DamageStyle.Burnt or DamageStyle.Collapsed || g % 2 == 0);
        }
        EffectCount = effects.Children.Count;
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
        effects.Add(new SceneObject($"Effect {group + 1:00}") { Template = content.Require(smoke ? "Templates/Fx/Smoke" : "Templates/Fx/Dust") })
            .At(s.X, 0.2f, s.Z)
            .With("ActiveFxController", ("bonus", Econ("Effect Bonus")));
    }
}
