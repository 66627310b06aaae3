using Aftermath.Engine;
using Raylib_cs;

namespace Aftermath.App.Input;

/// <summary>Keeps the engine's screen size equal to the window's, so layouts and cameras follow a resize.</summary>
internal sealed class WindowSizeFeed : IFrameFeed
{
    public void BeforeStep(World world)
    {
        world.ScreenWidth = Raylib.GetScreenWidth();
        world.ScreenHeight = Raylib.GetScreenHeight();
    }
}
