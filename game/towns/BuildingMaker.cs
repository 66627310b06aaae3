/*
 * Builds the scene object for a lot out of simple parts, either intact or damaged in the given
 * style. Whole and Broken both size the walls through Footprint and put the object at the lot's
 * centre on the ground, so the same lot gives both the same ground plan. Part positions are local
 * to that object. Calls share one random source, so adding, removing or reordering a draw changes
 * everything built after it from the same seed.
 */
using static Aftermath.Towns.Shapes;

namespace Aftermath.Towns;

/// <summary>
/// Low-poly buildings from boxes: the whole one the rebuild shows, and a broken one in a given way. Both stand at a
/// lot's middle with their front (windows, door) toward the camera side (-z).
/// </summary>
internal sealed class BuildingMaker(Random random)
{
    /// <summary>
    /// Gap between the walls and each lot edge; the rubble of a broken building lies in it.
    /// </summary>
    private const float Margin = 0.8f;

    public SceneObject Whole(string name, Area lot, float height, string wall, string roof)
    {
        var (w, d) = Footprint(lot);
        var b = new SceneObject(name).At(lot.CenterX, 0f, lot.CenterZ);
        Box(b, "Walls", 0f, height / 2f, 0f, w, height, d, wall);
        // Only footprints under 70 make this draw: 8 by 8 gets a gable 65% of the time, 10 by 8 is
        // flat without drawing.
        bool pitched = w * d < 70f && random.NextDouble() < 0.65;
        if (pitched)
        {
            // A square beam on its edge, flattened by its parent: a gable roof with the ridge along x.
            float s = (d + 0.3f) * 0.7071f;
            // 0.7071 turns the wanted diagonal into a side: at d 5.7 the beam is 4.24 square and
            // spans 6 once turned. The 0.5 height sits on the parent because it must act after the
            // 45 degree turn; it leaves the ridge 1.5 above the walls.
            var gable = b.Child("Roof").At(0f, height, 0f).Sized(1f, 0.5f, 1f);
            Box(gable, "Ridge", 0f, 0f, 0f, w + 0.3f, s, s, roof, rx: 45f);
        }
        else
        {
            Box(b, "Roof", 0f, height + 0.15f, 0f, w + 0.25f, 0.3f, d + 0.25f, Shade(roof, 0.9f));
            Box(b, "Vent", w * 0.2f, height + 0.55f, d * 0.15f, 0.9f, 0.6f, 0.9f, Palette.Metal);
        }
        Windows(b, w, d, height, lit: true);
        Box(b, "Door", 0f, 0.65f, -d / 2f - 0.03f, 0.8f, 1.3f, 0.06f, "#5A3E2E");
        return b;
    }

    public SceneObject Broken(string name, Area lot, float height, string wall, string roof, DamageStyle style)
    {
        var (w, d) = Footprint(lot);
        var b = new SceneObject(name).At(lot.CenterX, 0f, lot.CenterZ);
        switch (style)
        {
            case DamageStyle.Collapsed:
                {
                    float h = height * 0.45f;
                    Box(b, "Walls", 0f, h / 2f, 0f, w, h, d, Shade(wall, 0.85f));
                    Box(b, "Floor", 0f, h + 0.04f, 0f, w * 0.92f, 0.08f, d * 0.92f, Palette.Interior);
                    float tilt = random.Range(16f, 26f);
                    Box(b, "Roof Slab", random.Range(-0.3f, 0.3f), h * 0.55f, -d * 0.3f, w * 1.02f, 0.3f, d * 0.8f, roof, rx: tilt, ry: random.Range(-6f, 6f));
                    Rubble(b, w, d, 3, wall);
                    break;
                }
            case DamageStyle.Leaning:
                {
                    // Walls, roof, windows and crack hang on this child so that they lean as one
                    // about ground level, while the base crack and rubble stay on the upright
                    // parent. The sideways lean is 4 to 7 degrees to either side, so it is always
                    // visible.
                    var tiltObject = b.Child("Tilt").Turned(random.Range(-8f, -5f), 0f, random.NextDouble() < 0.5 ? random.Range(4f, 7f) : random.Range(-7f, -4f));
                    Box(tiltObject, "Walls", 0f, height / 2f, 0f, w, height, d, Shade(wall, 0.9f));
                    Box(tiltObject, "Roof", 0f, height + 0.15f, 0f, w + 0.2f, 0.3f, d + 0.2f, roof, rz: random.Range(-4f, 4f));
                    Windows(tiltObject, w, d, height, lit: false);
                    Box(tiltObject, "Crack", random.Range(-w * 0.2f, w * 0.2f), height * 0.45f, -d / 2f - 0.04f, 0.12f, height * 0.7f, 0.05f, Palette.Crack, rz: random.Range(25f, 50f));
                    Box(b, "Base Crack", 0f, 0.05f, -d / 2f - 0.2f, w * 0.9f, 0.1f, 0.5f, Palette.Crack, rx: 0f, ry: random.Range(-8f, 8f));
                    Rubble(b, w, d, 2, wall);
                    break;
                }
            case DamageStyle.Burnt:
                {
                    float h = height * 0.75f;
                    Box(b, "Walls", 0f, h / 2f, 0f, w, h, d, Palette.Soot);
                    Box(b, "Inside", 0f, h - 0.05f, 0f, w * 0.9f, 0.12f, d * 0.9f, "#1F1C1B");
                    // The first and third pieces stand near the front wall and the second near the
                    // back; adding half of jh rests each on the shortened walls.
                    for (int k = 0; k < 3; k++)
                    {
                        float jh = random.Range(0.4f, 1.3f);
                        Box(b, "Jagged " + (k + 1), random.Range(-w * 0.35f, w * 0.35f), h + jh / 2f, (k % 2 == 0 ? -1 : 1) * d * 0.42f,
                            random.Range(0.6f, w * 0.4f), jh, 0.25f, Palette.Soot);
                    }
                    // One scorch band per 1.7 of remaining wall, and at least one: height 6 leaves
                    // h at 4.5, giving two bands centred at 1.65 and 3.35.
                    int floors = Math.Max(1, (int)(h / 1.7f));
                    for (int f = 0; f < floors; f++)
                        Box(b, "Scorch " + (f + 1), 0f, 1.1f + f * 1.7f + 0.55f, -d / 2f - 0.03f, w * 0.7f, 0.5f, 0.05f, Palette.Scorch);
                    Rubble(b, w, d, 2, Palette.Soot);
                    // Still smouldering: a slow plume over the ruin (decoration, not a tap effect).
                    b.Child("Smoulder").At(0f, h, 0f).With("ParticleSystem",
                        ("main", Json.Object(("duration", 5f), ("loop", true), ("prewarm", true), ("startLifetime", Json.Object(("min", 3f), ("max", 4.5f))),
                            ("startSpeed", Json.Object(("min", 0.6f), ("max", 1f))), ("startSize", Json.Object(("min", 0.8f), ("max", 1.3f))),
                            ("startColor", "#3F3B38A0"), ("gravityModifier", -0.02f), ("maxParticles", 24), ("randomSeed", (uint)(MathF.Abs(lot.CenterX * 31f + lot.CenterZ * 17f) + 1f)))),
                        ("emission", Json.Object(("rateOverTime", 5f))),
                        ("shape", Json.Object(("shapeType", "Cone"), ("radius", MathF.Min(w, d) * 0.25f), ("angle", 10f))),
                        ("lifetime", Json.Object(("enabled", true), ("endColor", "#6E6A6600"), ("endSize", 3f))));
                    break;
                }
            case DamageStyle.BrokenTop:
                {
                    float h = height * 0.6f;
                    Box(b, "Walls", 0f, h / 2f, 0f, w, h, d, wall);
                    Box(b, "Floor", 0f, h + 0.05f, 0f, w * 0.95f, 0.1f, d * 0.95f, Palette.Interior);
                    // With height 5 the full walls stop at 3 and upper is 2: the left part still
                    // reaches 5, the stump only 3.8.
                    float upper = height - h;
                    Box(b, "Upper Left", -w * 0.25f, h + upper * 0.5f, d * 0.1f, w * 0.5f, upper, d * 0.8f, wall);
                    Box(b, "Upper Stump", w * 0.3f, h + upper * 0.2f, d * 0.25f, w * 0.35f, upper * 0.4f, d * 0.5f, Shade(wall, 0.9f));
                    Box(b, "Slab", w * 0.25f, h + 0.2f, -d * 0.2f, w * 0.5f, 0.15f, d * 0.5f, Palette.Sidewalk, rz: random.Range(-14f, -6f));
                    // Passing h instead of height counts the window rows from the walls that
                    // remain.
                    Windows(b, w, d, h, lit: false);
                    Rubble(b, w, d, 2, wall);
                    break;
                }
            default:
                {
                    // MissingCorner has no case of its own and lands here. The left block runs
                    // from -0.5w to 0.05w at full depth; the back block fills the remaining width
                    // in the rear half only, which leaves the front right quarter open for the
                    // heap.
                    Box(b, "Left", -w * 0.225f, height / 2f, 0f, w * 0.55f, height, d, wall);
                    Box(b, "Back", w * 0.275f, height * 0.35f, d * 0.25f, w * 0.45f, height * 0.7f, d * 0.5f, Shade(wall, 0.92f));
                    // Its front lies just ahead of the back block's face at z 0, so the panel
                    // covers that face instead of coinciding with it.
                    Box(b, "Open Rooms", w * 0.275f, height * 0.35f, -0.02f, w * 0.43f, height * 0.68f, 0.05f, Palette.Interior);
                    Box(b, "Roof", -w * 0.225f, height + 0.15f, 0f, w * 0.58f, 0.3f, d + 0.2f, roof);
                    Part(b, "Heap", "Sphere", w * 0.275f, 0.1f, -d * 0.25f, w * 0.5f, 0.8f, d * 0.5f, Shade(wall, 0.75f));
                    Rubble(b, w, d, 3, wall);
                    break;
                }
        }
        return b;
    }

    /// <summary>
    /// A 10 by 8 lot gives 8.4 by 6.4. The minimum of 2 keeps small lots from yielding thin or
    /// negative walls: a width of 3 gives 2, not 1.4.
    /// </summary>
    public (float W, float D) Footprint(Area lot) => (MathF.Max(2f, lot.Width - 2f * Margin), MathF.Max(2f, lot.Depth - 2f * Margin));

    private void Windows(SceneObject b, float w, float d, float height, bool lit)
    {
        // Few windows, and only on the side the camera sees: every part is a draw.
        int floors = Math.Clamp((int)((height - 0.6f) / 1.6f), 1, 2);
        // Width 6 gives three columns, at x -2, 0 and 2. For the rows above, height 3.5 gives one
        // and height 4 gives two.
        int columns = Math.Clamp((int)(w / 1.8f), 1, 3);
        for (int f = 0; f < floors; f++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x = -w / 2f + w * (c + 0.5f) / columns;
                // 0.7 is half the 0.8 door plus half the 0.6 window, so nearer windows would
                // overlap it. Upper rows keep their middle window.
                if (f == 0 && MathF.Abs(x) < 0.7f) continue; // the door's place
                // Lit windows skip the draw, so an intact building uses no random numbers here.
                bool broken = !lit && random.NextDouble() < 0.4;
                Box(b, $"Window {f + 1}-{c + 1}", x, 1.3f + f * 1.6f, -d / 2f - 0.03f, 0.6f, 0.75f, 0.06f,
                    broken ? "#23262B" : lit ? Palette.WindowLit : Palette.Window, shadows: false);
            }
        }
    }

    /// <summary>Loose stones and boards around a broken building, inside its lot (decoration, not work).</summary>
    private void Rubble(SceneObject b, float w, float d, int count, string wall)
    {
        for (int k = 0; k < count; k++)
        {
            float side = random.NextDouble() < 0.6 ? -1f : 1f;
            // Stones favour the front, and their centres lie 0.1 to 0.6 outside the wall, less
            // than Margin.
            float x = random.Range(-w / 2f, w / 2f), z = side * (d / 2f + random.Range(0.1f, 0.6f));
            float s = random.Range(0.3f, 0.7f);
            string color = random.NextDouble() < 0.5 ? wall : random.Pick(Palette.Debris);
            // A centre at 0.3s is half the 0.6s height, which sets the stone on the ground before
            // its slight tilt.
            Box(b, "Rubble " + (k + 1), x, s * 0.3f, z, s, s * 0.6f, s * random.Range(0.8f, 1.4f), Shade(color, 0.85f), rx: random.Range(-15f, 15f), ry: random.Range(0f, 90f));
        }
    }
}
