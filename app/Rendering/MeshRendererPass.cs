using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Aftermath.App.Rendering;

/// <summary>
/// Draws every running <see cref="MeshRenderer"/>: opaque ones first, each shape in one instanced call, then
/// translucent ones over them one by one. Opaque
/// renderers with <see cref="MeshRenderer.castShadows"/> throw shadows, except planes, which are ground: they only
/// receive them (and would otherwise stretch the shadow map over the whole floor).
/// </summary>
internal sealed class MeshRendererPass : IRenderPass, IShadowCaster
{
    private readonly List<MeshRenderer> renderers = new();

    public RenderStage Stage => RenderStage.World;

    public void Draw(RenderContext context)
    {
        Object.FindObjectsOfType(renderers);
        var camera = context.Camera;
        ViewFrustum? frustum = camera is null ? null : ViewFrustum.From(camera.ViewMatrix * camera.ProjectionMatrix);
        DrawAll(context, frustum, translucent: false);
        context.DrawQueued();
        DrawAll(context, frustum, translucent: true);
        renderers.Clear();
    }

    public void GrowBounds(ref WorldBounds bounds)
    {
        Object.FindObjectsOfType(renderers);
        for (int i = 0; i < renderers.Count; i++)
            if (IsCaster(renderers[i]))
                bounds.Add(renderers[i].transform.localToWorldMatrix, PrimitiveMeshes.HalfSize(renderers[i].primitive));
        renderers.Clear();
    }

    public void DrawCasters(RenderContext context)
    {
        Object.FindObjectsOfType(renderers);
        for (int i = 0; i < renderers.Count; i++)
            if (IsCaster(renderers[i]))
                context.QueuePrimitive(renderers[i].primitive, renderers[i].transform.localToWorldMatrix, renderers[i].color);
        context.DrawQueued();
        renderers.Clear();
    }

    private static bool IsCaster(MeshRenderer r)
        => r.castShadows && r.primitive != PrimitiveType.Plane && r.color.a >= 1f && r.isActiveAndEnabled;

    private void DrawAll(RenderContext context, ViewFrustum? frustum, bool translucent)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || (r.color.a < 1f) != translucent || r.color.a <= 0f) continue;
            var m = r.transform.localToWorldMatrix;
            if (frustum is { } f && !f.MayContain(m.Translation, WorldBounds.Extent(m, PrimitiveMeshes.HalfSize(r.primitive)).Length())) continue;
            if (translucent) context.DrawPrimitive(r.primitive, m, r.color);
            else context.QueuePrimitive(r.primitive, m, r.color);
        }
    }
}
