using System.Reflection;
using Aftermath.Engine;

namespace Aftermath.TestSupport;

/// <summary>Sets designer fields the way scene files do (by field name, private ones included) and builds small scenes.</summary>
public static class Designer
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var info = FindField(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field '{field}'");
        info.SetValue(target, value);
        return target;
    }

    /// <summary>
    /// Adds a component whose fields are set before its creation step runs, as a loaded scene does. An object that
    /// already exists runs its creation steps at once, so give a fresh object by name.
    /// </summary>
    public static T Add<T>(this GameObject go, Action<T>? configure = null) where T : Component, new()
        => Build(() => go, configure);

    public static T Add<T>(string name, Action<T>? configure = null) where T : Component, new()
        => Build(() => new GameObject(name), configure);

    private static T Build<T>(Func<GameObject> target, Action<T>? configure) where T : Component, new()
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var c = target().AddComponent<T>();
            configure?.Invoke(c);
            return c;
        }
        finally
        {
            world.EndBuild();
        }
    }

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }
}
