using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.App.Rendering;

/// <summary>
/// Draws every running <see cref="MeshRenderer"/>: opaque ones first, all in one batch, then translucent ones over
/// them one by one. Round shapes are divided as finely as their size on screen (or in the shadow map) calls for. Opaque
/// renderers with <see cref="MeshRenderer.castShadows"/> throw shadows, except planes, which are ground: they only
/// receive them (and would otherwise stretch the shadow map over the whole floor).
/// </summary>
internal sealed class MeshRendererPass : IRenderPass, IShadowCaster
{
    private ComponentList<MeshRenderer>? renderers;
    private readonly List<MeshRenderer> stillCasters = new();
    private readonly List<MeshRenderer> movingCasters = new();
    private readonly StillnessTracker<MeshRenderer> stillness = new();

    public RenderStage Stage => RenderStage.World;

    public void Draw(RenderContext context)
    {
        renderers ??= context.World.Components<MeshRenderer>();
        var camera = context.Camera;
        ViewFrustum? frustum = camera is null ? null : ViewFrustum.From(camera.ViewMatrix * camera.ProjectionMatrix);
        DrawAll(context, frustum, translucent: false);
        context.DrawQueued();
        DrawAll(context, frustum, translucent: true);
    }

    public int StillVersion => stillness.Version;

    public void GrowBounds(ref WorldBounds bounds)
    {
        stillCasters.Clear();
        movingCasters.Clear();
        if (renderers is null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsCaster(r)) continue;
            bounds.Add(r.transform.localToWorldMatrix, PrimitiveMeshes.HalfSize(r.primitive));
            // The transform's version moves with every change of it or its parents.
            long stamp = ((long)r.transform.version << 32) ^ (uint)HashCode.Combine(r.color, r.primitive);
            (stillness.Observe(r, stamp) ? stillCasters : movingCasters).Add(r);
        }
        stillness.EndPass();
    }

    public void DrawCasters(RenderContext context, bool still)
    {
        var casters = still ? stillCasters : movingCasters;
        float texel = context.Shadows?.DrawingTexelWorldSize ?? 1f;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            var m = r.transform.localToWorldMatrix;
            float radius = WorldBounds.Extent(m, PrimitiveMeshes.HalfSize(r.primitive)).Length();
            // Shadows are softened over several texels; casters never need more than the coarse version.
            context.QueuePrimitive(r.primitive, m, r.color, MathF.Min(radius / texel, PrimitiveMeshes.CoarseBelowPixels - 1f));
        }
        context.DrawQueued();
    }

    private static bool IsCaster(MeshRenderer r)
        => r.castShadows && r.primitive != PrimitiveType.Plane && r.color.a >= 1f && r.isActiveAndEnabled;

    private void DrawAll(RenderContext context, ViewFrustum? frustum, bool translucent)
    {
        var renderers = this.renderers!;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || (r.color.a < 1f) != translucent || r.color.a <= 0f) continue;
            var m = r.transform.localToWorldMatrix;
            float radius = WorldBounds.Extent(m, PrimitiveMeshes.HalfSize(r.primitive)).Length();
            if (frustum is { } f && !f.MayContain(m.Translation, radius)) continue;
            if (translucent)
            {
                context.DrawPrimitive(r.primitive, m, r.color);
                continue;
            }
            context.QueuePrimitive(r.primitive, m, r.color, context.PixelsCovered(m.Translation, radius));
        }
    }
}
