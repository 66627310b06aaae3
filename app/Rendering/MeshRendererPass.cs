using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.App.Rendering;

/// <summary>Draws every running <see cref="MeshRenderer"/>: opaque ones first, then translucent ones over them.</summary>
internal sealed class MeshRendererPass : IRenderPass
{
    private readonly List<MeshRenderer> renderers = new();

    public RenderStage Stage => RenderStage.World;

    public void Draw(RenderContext context)
    {
        Object.FindObjectsOfType(renderers);
        DrawAll(context, translucent: false);
        DrawAll(context, translucent: true);
        renderers.Clear();
    }

    private void DrawAll(RenderContext context, bool translucent)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || (r.color.a < 1f) != translucent || r.color.a <= 0f) continue;
            context.DrawPrimitive(r.primitive, r.transform.localToWorldMatrix, r.color);
        }
    }
}
