/*
 * Keeps a list of particle systems that enter through Add when enabled and leave during the first
 * Step that finds them disabled.
 */
namespace Aftermath.Engine;

/// <summary>Steps the world's enabled particle systems once per frame, after LateUpdate.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleSystem> systems = new();

    public FrameStep RunsAt => FrameStep.Particles;

    public static ParticleSimulation For(World world) => world.GetService(static _ => new ParticleSimulation());

    public void Add(ParticleSystem system)
    {
        // A system disabled and enabled again between two steps is still listed; a second entry
        // would step it twice a frame.
        if (system.Registered) return;
        system.Registered = true;
        systems.Add(system);
    }

    public void Step(World world)
    {
        float dt = world.Clock.deltaTime;
        // Compacts in place, keeping order: of A, B, C with B disabled, C moves to index 1 and the
        // last slot is cut.
        int write = 0;
        for (int read = 0; read < systems.Count; read++)
        {
            var system = systems[read];
            if (!system.isActiveAndEnabled)
            {
                // Lets the next OnEnable add it again.
                system.Registered = false;
                continue;
            }
            systems[write++] = system;
            system.Step(dt);
        }
        systems.RemoveRange(write, systems.Count - write);
    }
}
