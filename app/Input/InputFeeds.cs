namespace Aftermath.App.Input;

/// <summary>
/// Every feed from the window into the engine, run in this order before each world step.
/// To plug one in: write a class implementing <see cref="IFrameFeed"/> and add one line to the list below.
/// Feeds are built once, after the window opens, and must not allocate per frame.
/// </summary>
internal static class InputFeeds
{
    public static IFrameFeed[] Create() =>
    [
        new WindowSizeFeed(),
        new PointerAndKeysFeed(),
    ];
}
