/*
 * Makes simple crew members, machines, vehicles and injured looks out of primitive shapes, with
 * the components and named points that carrying and loading use. Worker and Machine return loose
 * objects whose inner paths start at "#Placeholders/", so they must be placed under a root of that
 * name and keep their own names. Vehicle and InjuredLooks instead attach their result to the
 * object they are given. Nothing is kept between calls.
 */
using static Aftermath.LevelBuilder.Shapes;

namespace Aftermath.LevelBuilder;

/// <summary>
/// Plain stand-ins, kept inside the scene, for the shared crew, vehicle and effect templates a level needs while those
/// are not in the content folder: each has the components and the points the game relies on, and a simple look.
/// </summary>
internal static class Placeholders
{
    /// <summary>
    /// The kind is added as a component name as well as tested: "RescueCharacter" gets the rescue
    /// events and a white helmet, and any other value is set up as a cleaner. The carryGroups
    /// argument is used only for a cleaner.
    /// </summary>
    public static SceneObject Worker(string name, string kind, string body, float walk, float carry, bool carryGroups = false)
    {
        var o = new SceneObject(name);
        o.With("NavMeshAgent", ("radius", 0.35f), ("height", 1.8f));
        o.With("CharacterMovement", ("speed", walk), ("angularSpeed", 540f), ("acceleration", 30f), ("stoppingDistance", 0.3f), ("safeDistance", 0.7f));
        if (kind == "RescueCharacter") o.With(kind, ("walkSpeed", walk), ("carrySpeed", carry), ("waitIcon", $"#Placeholders/{name}/Wait Icon"));
        else o.With(kind, ("walkSpeed", walk), ("carrySpeed", carry), ("carryGroups", carryGroups), ("waitIcon", $"#Placeholders/{name}/Wait Icon"));
        Part(o, "Body", "Capsule", 0f, 0.8f, 0f, 0.55f, 0.6f, 0.55f, body);
        Part(o, "Head", "Sphere", 0f, 1.55f, 0f, 0.38f, 0.38f, 0.38f, "#E8C4A0");
        Part(o, "Helmet", "Sphere", 0f, 1.68f, 0f, 0.42f, 0.2f, 0.42f, kind == "RescueCharacter" ? "#F2F2F2" : "#F2C230");
        o.Child("Carry").At(0f, 1.1f, 0.55f);
        if (kind == "RescueCharacter")
            o.With("RescueCharacterEvents", ("injuredPosition", $"#Placeholders/{name}/Carry"));
        else
            o.With("CleaningCharacterEvents", ("carryPosition", $"#Placeholders/{name}/Carry"));
        Part(o, "Wait Icon", "Sphere", 0f, 2.3f, 0f, 0.35f, 0.35f, 0.35f, "#FFD23F", shadows: false);
        o.Child("Money").At(0f, 2.1f, 0f).With("MoneyBlast");
        return o;
    }

    public static SceneObject Machine(string name)
    {
        var o = new SceneObject(name);
        o.With("NavMeshAgent", ("radius", 0.9f), ("height", 2.5f));
        o.With("CharacterMovement", ("speed", 3f), ("angularSpeed", 180f), ("acceleration", 12f), ("stoppingDistance", 0.4f), ("safeDistance", 1.6f));
        o.With("CleaningCharacter", ("walkSpeed", 3f), ("carrySpeed", 2.5f), ("carryGroups", true), ("waitIcon", $"#Placeholders/{name}/Wait Icon"));
        o.With("MagnetController", ("minHeight", 0f), ("maxHeight", 4f), ("magnet", $"#Placeholders/{name}/Arm/Magnet"), ("cable", $"#Placeholders/{name}/Arm/Cable"));
        Box(o, "Body", 0f, 0.7f, 0f, 1.6f, 0.9f, 2.2f, "#E0A020");
        Box(o, "Cabin", 0f, 1.5f, -0.4f, 1.2f, 0.8f, 1.0f, "#3E4A55");
        // Parts of the arm are placed relative to it, so the magnet at -1.3 hangs 0.9 above the
        // ground.
        var arm = o.Child("Arm").At(0f, 2.2f, 1.6f);
        Box(arm, "Boom", 0f, 0f, -0.8f, 0.25f, 0.25f, 2.0f, "#E0A020");
        // A cylinder primitive is 2 units tall, so the size 0.6 gives a cable 1.2 long, reaching
        // from the arm down to the magnet.
        Part(arm, "Cable", "Cylinder", 0f, -0.6f, 0f, 0.06f, 0.6f, 0.06f, "#222222");
        var magnet = Part(arm, "Magnet", "Cylinder", 0f, -1.3f, 0f, 0.8f, 0.12f, 0.8f, "#555B61");
        // The carry point is a child of the magnet, so a load held there follows when the magnet
        // moves. The path in the events component below spells out this nesting.
        magnet.Child("Carry").At(0f, -1.5f, 0f);
        o.With("CleaningCharacterEvents", ("carryPosition", $"#Placeholders/{name}/Arm/Magnet/Carry"));
        Part(o, "Wait Icon", "Sphere", 0f, 3.4f, 0f, 0.45f, 0.45f, 0.45f, "#FFD23F", shadows: false);
        o.Child("Money").At(0f, 3f, 0f).With("MoneyBlast");
        return o;
    }

    /// <summary>
    /// Attaches to the parent first, because the load and drop paths are built from the object's
    /// own reference and so work under any parent.
    /// </summary>
    public static SceneObject Vehicle(SceneObject parent, string name, string kind, string color, bool ambulance, float speed)
    {
        var o = parent.Child(name);
        // A lower avoidance number ranks higher, so agents left at the default of 50 give way to
        // the vehicle.
        o.With("NavMeshAgent", ("radius", 1.1f), ("height", 2.2f), ("avoidancePriority", 5));
        o.With("CharacterMovement", ("speed", speed), ("angularSpeed", 240f), ("acceleration", 14f), ("stoppingDistance", 0.6f), ("safeDistance", 0.1f));
        o.With(kind, ("loadPosition", o.Ref() + "/Load"), ("dropPosition", o.Ref() + "/Bed"));
        Box(o, "Body", 0f, 1.05f, -0.4f, 1.9f, 1.5f, 3.2f, color);
        Box(o, "Cabin", 0f, 1.0f, 1.7f, 1.9f, 1.4f, 1.2f, ambulance ? "#F4F4F4" : "#2F5F8F");
        // The cabin's front face is at 1.7 + 0.6 = 2.3, so a centre at 2.31 leaves the glass
        // standing just proud of it. The stripe is likewise slightly wider than the body, which
        // keeps the faces from coinciding.
        Box(o, "Windshield", 0f, 1.35f, 2.31f, 1.6f, 0.55f, 0.05f, Palette.Window, shadows: false);
        if (ambulance)
        {
            Box(o, "Stripe", 0f, 1.0f, -0.4f, 1.95f, 0.25f, 3.25f, "#D63A3A", shadows: false);
            Box(o, "Light", 0f, 1.85f, 1.5f, 0.6f, 0.2f, 0.3f, "#3A7BD6");
        }
        // The quarter turn lays each cylinder on its side with the axle across the vehicle, and a
        // centre at 0.4 rests a 0.8 wheel on the ground.
        foreach (var (x, z) in new[] { (-0.95f, 1.5f), (0.95f, 1.5f), (-0.95f, -1.2f), (0.95f, -1.2f) })
            Part(o, "Wheel", "Cylinder", x, 0.4f, z, 0.8f, 0.12f, 0.8f, "#222426", rz: 90f);
        // The bed point is 0.1 above the body's top at 1.8; the load point is on the ground, 0.8
        // behind its rear face at -2.
        o.Child("Bed").At(0f, 1.9f, -0.5f);
        o.Child("Load").At(0f, 0f, -2.8f);
        return o;
    }

    /// <summary>
    /// Adds three lying figures under "Models", all switched off, so none shows until one is made
    /// active. Each look takes a shirt colour from the given generator, so changing their number
    /// shifts what later draws from it return.
    /// </summary>
    public static SceneObject InjuredLooks(SceneObject person, Random random)
    {
        var models = person.Child("Models");
        string[] shirts = ["#C0504D", "#4F81BD", "#9BBB59", "#8064A2", "#F79646"];
        for (int k = 0; k < 3; k++)
        {
            var look = models.Child("Look " + (k + 1));
            look.Active = false;
            Part(look, "Body", "Capsule", 0f, 0.3f, 0f, 0.5f, 0.55f, 0.45f, random.Pick(shirts), rx: 90f);
            Part(look, "Head", "Sphere", 0f, 0.3f, 0.75f, 0.36f, 0.36f, 0.36f, k == 1 ? "#B08060" : "#E8C4A0");
            Box(look, "Bandage", 0f, 0.52f, 0.15f, 0.52f, 0.08f, 0.25f, "#F4F4F4", shadows: false);
        }
        return models;
    }
}
