namespace Aftermath.App.Rendering;

/// <summary>
/// How much the window spends on looks. High is the full look; Low leaves out multisampling and draws a smaller,
/// cheaper shadow map and coarser particles; Auto is Low on a software OpenGL renderer and High elsewhere.
/// </summary>
public enum GraphicsQuality
{
    Auto,
    Low,
    High,
}
