namespace Aftermath.Engine;

/// <summary>Templates and settings assets loaded by name from the world's content.</summary>
public static class Resources
{
    public static T? Load<T>(string name) where T : class => World.Current.LoadResource(name, typeof(T)) as T;

    public static object? Load(string name, Type type) => World.Current.LoadResource(name, type);
}
