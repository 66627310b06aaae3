namespace Aftermath.App.Rendering;

/// <summary>Draws one kind of thing each frame; listed in <see cref="RenderPasses"/>. Must not allocate per frame.</summary>
internal interface IRenderPass
{
    RenderStage Stage { get; }

    void Draw(RenderContext context);
}
