using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.App.Rendering;

/// <summary>
/// Draws the live particles of every running particle system as small lit spheres of their size and colour, all in
/// one batch.
/// </summary>
internal sealed class ParticlePass : IRenderPass
{
    private readonly List<ParticleSystem> systems = new();

    public RenderStage Stage => RenderStage.World;

    public void Draw(RenderContext context)
    {
        Object.FindObjectsOfType(systems);
        for (int i = 0; i < systems.Count; i++)
        {
            if (!systems[i].isActiveAndEnabled) continue;
            var particles = systems[i].GetParticles();
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                if (particle.color.a <= 0f || particle.size <= 0f) continue;
                var placement = Matrix4x4.CreateScale(particle.size) * Matrix4x4.CreateTranslation(particle.position);
                context.QueueParticle(placement, particle.color, context.PixelsCovered(particle.position, particle.size * 0.5f));
            }
        }
        context.DrawQueued();
        systems.Clear();
    }
}
