namespace Aftermath.App.Rendering;

/// <summary>
/// Every drawing pass of the window, in drawing order; the renderer runs the World passes inside the camera's 3D view,
/// then the Screen passes over it.
/// To plug in a drawer: write a class implementing <see cref="IRenderPass"/> (its <see cref="IRenderPass.Stage"/>
/// says where it draws; <see cref="RenderContext"/> offers lit primitives, text and the frame's camera) and add one
/// line to the list below. A World pass that also implements <see cref="IShadowCaster"/> throws shadows in the sun's
/// shadow map. A pass is built once, after the window opens, so it may load GPU resources in its
/// constructor (release them in Dispose if it is <see cref="IDisposable"/>).
/// </summary>
internal static class RenderPasses
{
    public static IRenderPass[] Create(RenderContext context) =>
    [
        new MeshRendererPass(),
        new ParticlePass(),
        new Interface.InterfacePass(context),
        new CaptionPass(),
    ];
}
