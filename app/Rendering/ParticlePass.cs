using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.App.Rendering;

/// <summary>
/// Draws the live particles of every running particle system as small lit spheres of their size and colour, all in
/// one batch.
/// </summary>
internal sealed class ParticlePass : IRenderPass
{
    private ComponentList<ParticleSystem>? systems;

    public RenderStage Stage => RenderStage.World;

    public void Draw(RenderContext context)
    {
        var systems = this.systems ??= context.World.Components<ParticleSystem>();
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
    }
}
