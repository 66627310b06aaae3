namespace Aftermath.Engine;

/// <summary>The platform around the game: data folder, browser, quitting.</summary>
public static class Application
{
    /// <summary>The folder where the game may keep files between runs.</summary>
    public static string persistentDataPath => World.Current.DataPath;

    public static bool isPlaying => World.CurrentOrNull is not null;

    public static RuntimePlatform platform => RuntimePlatform.Desktop;

    /// <summary>Opens an address in the system browser.</summary>
    public static void OpenURL(string url) => World.Current.UrlOpener(url);

    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>Raised once as the game ends, however it ends short of a crash: store what must survive here.</summary>
    public static event Action quitting
    {
        add => World.Current.Quitting += value;
        remove => World.Current.Quitting -= value;
    }
}

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
