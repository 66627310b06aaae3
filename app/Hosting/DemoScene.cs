/*
 * Builds a fixed scene from coloured primitives: a camera, a sun, ground and road, then buildings,
 * rubble and trees, and two objects that DemoMotion moves. Build places everything, and its
 * helpers for compound props all go through Shape, which creates a single primitive. Those helpers
 * take a point on the ground and lift each part by its own height, while direct calls to Shape
 * give the centre.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>A small damaged town built in code, shown when no level content is installed.</summary>
internal static class DemoScene
{
    public static void Build(World world)
    {
        // The objects below are created without naming a world, so this one has to be current
        // first.
        world.MakeCurrent();
        world.BeginBuild();
        try
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camera.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.backgroundColor = new Color(0.62f, 0.74f, 0.86f);
            camera.transform.position = new Vector3(0f, 17f, -17f);
            // Aimed only after the position is set, since the direction depends on it.
            camera.transform.LookAt(new Vector3(0f, 0f, 2f));

            var sun = new GameObject("Sun");
            var light = sun.AddComponent<Light>();
            light.intensity = 0.95f;
            light.color = new Color(1f, 0.96f, 0.88f);
            sun.transform.rotation = MathQ.Euler(50f, -35f, 0f);

            Shape("Ground", PrimitiveType.Plane, new Vector3(0, 0, 8), new Vector3(4f, 1f, 5f), 0, new Color(0.48f, 0.62f, 0.38f));
            // Centred at 0.02 and 0.04 thick, the road has its top just above the ground plane at
            // height 0, so the two surfaces don't coincide.
            Shape("Road", PrimitiveType.Cube, new Vector3(0, 0.02f, 8), new Vector3(3f, 0.04f, 50f), 0, new Color(0.35f, 0.35f, 0.38f));
            Building(new Vector3(-5f, 0, 6f), new Vector3(3f, 4f, 3f), 10f, new Color(0.85f, 0.72f, 0.55f));
            Building(new Vector3(-5.5f, 0, 0.5f), new Vector3(3f, 2.5f, 4f), -5f, new Color(0.75f, 0.45f, 0.4f));
            Building(new Vector3(5f, 0, 7f), new Vector3(4f, 6f, 3f), -8f, new Color(0.6f, 0.66f, 0.78f));
            Building(new Vector3(5.5f, 0, 1f), new Vector3(3f, 3f, 3f), 20f, new Color(0.9f, 0.85f, 0.7f));
            Rubble(new Vector3(2.5f, 0, -3f));
            Rubble(new Vector3(-3f, 0, -5f));
            Tree(new Vector3(-4f, 0, -8f));
            Tree(new Vector3(4.5f, 0, -7.5f));
            Tree(new Vector3(2.5f, 0, 14f));

            var tower = Shape("Water Tower", PrimitiveType.Cylinder, new Vector3(-2.5f, 1.5f, 11f), new Vector3(1.6f, 1.5f, 1.6f), 0, new Color(0.7f, 0.72f, 0.75f));
            tower.AddComponent<DemoMotion>().spinDegreesPerSecond = 20f;

            var rescuer = Shape("Rescuer", PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.9f, 0.7f), 0, new Color(0.95f, 0.5f, 0.1f));
            var walk = rescuer.AddComponent<DemoMotion>();
            walk.circleRadius = 3f;
            // DemoMotion sets the whole position, height included, so the centre repeats the
            // capsule's 0.9 to keep it at the same level.
            walk.circleCentre = new Vector3(0f, 0.9f, 2f);
            var head = Shape("Helmet", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f), 0, new Color(1f, 0.85f, 0.1f));
            // Without keeping the world pose, the helmet's position and scale count in the
            // capsule's scaled space: the 0.9 below becomes 0.9 * 0.9 = 0.81 above its centre.
            head.transform.SetParent(rescuer.transform, false);
            head.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        }
        finally
        {
            // Runs even when a step above throws, so BeginBuild is always paired.
            world.EndBuild();
        }
    }

    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, float yaw, Color color)
    {
        var go = GameObject.CreatePrimitive(type, name);
        go.GetComponent<MeshRenderer>()!.color = color;
        go.transform.SetPositionAndRotation(position, MathQ.Euler(0f, yaw, 0f));
        go.transform.localScale = scale;
        return go;
    }

    private static void Building(Vector3 foot, Vector3 size, float yaw, Color color)
    {
        // A cube is centred on its position, so half the height puts its base at the foot. For a
        // height of 4 the walls centre at 2, and the 0.3 thick roof centres at 4.15, spanning 4 to
        // 4.3.
        Shape("Building", PrimitiveType.Cube, foot + new Vector3(0, size.Y / 2f, 0), size, yaw, color);
        Shape("Roof", PrimitiveType.Cube, foot + new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), yaw, new Color(0.45f, 0.3f, 0.25f));
    }

    private static void Rubble(Vector3 at)
    {
        var grey = new Color(0.55f, 0.52f, 0.5f);
        Shape("Debris", PrimitiveType.Cube, at + new Vector3(0, 0.3f, 0), new Vector3(1.4f, 0.6f, 0.9f), 25f, grey);
        Shape("Debris", PrimitiveType.Cube, at + new Vector3(0.9f, 0.25f, 0.6f), new Vector3(0.7f, 0.5f, 0.7f), -30f, grey);
        var beam = Shape("Beam", PrimitiveType.Cylinder, at + new Vector3(-0.6f, 0.5f, 0.4f), new Vector3(0.25f, 1.1f, 0.25f), 0, new Color(0.5f, 0.35f, 0.2f));
        // Shape takes only a yaw, so the beam's tilt replaces the rotation afterwards.
        beam.transform.rotation = MathQ.Euler(0f, 40f, 70f);
    }

    private static void Tree(Vector3 at)
    {
        Shape("Trunk", PrimitiveType.Cylinder, at + new Vector3(0, 0.75f, 0), new Vector3(0.35f, 0.75f, 0.35f), 0, new Color(0.45f, 0.3f, 0.18f));
        // The crown spans heights 1.2 to 3.0.
        Shape("Crown", PrimitiveType.Sphere, at + new Vector3(0, 2.1f, 0), new Vector3(1.8f, 1.8f, 1.8f), 0, new Color(0.25f, 0.55f, 0.25f));
    }
}
