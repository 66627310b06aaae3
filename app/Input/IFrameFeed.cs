using Aftermath.Engine;

namespace Aftermath.App.Input;

/// <summary>Hands the window's state (size, keys, pointer, touches) to the engine before each world step.</summary>
internal interface IFrameFeed
{
    void BeforeStep(World world);
}
