using System.Numerics;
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
    /// <summary>Round shapes whose bounding radius covers fewer screen pixels than this are drawn coarse; casters always are.</summary>
    private const float CoarseBelowPixels = 24f;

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
                context.QueuePrimitive(renderers[i].primitive, renderers[i].transform.localToWorldMatrix, renderers[i].color, coarse: true);
        context.DrawQueued();
        renderers.Clear();
    }

    private static bool IsCaster(MeshRenderer r)
        => r.castShadows && r.primitive != PrimitiveType.Plane && r.color.a >= 1f && r.isActiveAndEnabled;

    private void DrawAll(RenderContext context, ViewFrustum? frustum, bool translucent)
    {
        var camera = context.Camera;
        var eye = camera is null ? Vector3.Zero : camera.transform.position;
        // Screen pixels per world unit of radius at a distance of one unit (perspective) or anywhere (orthographic).
        float pixelsPerUnit = camera is null ? 0f
            : camera.orthographic ? context.ScreenHeight * 0.5f / MathF.Max(1e-3f, camera.orthographicSize)
            : context.ScreenHeight * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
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
            float distance = camera is { orthographic: false } ? MathF.Max(1e-3f, Vector3.Distance(eye, m.Translation)) : 1f;
            context.QueuePrimitive(r.primitive, m, r.color, coarse: radius * pixelsPerUnit / distance < CoarseBelowPixels);
        }
    }
}
