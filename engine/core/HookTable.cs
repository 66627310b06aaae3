/*
 * Reflects over a component type when it is first looked up and caches its overridden frame hooks
 * and order, which MonoBehaviour's constructor then reads for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Aftermath.Engine;

/// <summary>Which per-frame hooks a component kind overrides, and its execution order; read once per kind.</summary>
internal static class HookTable
{
    internal readonly record struct Info(bool Update, bool LateUpdate, int Order);

    private static readonly ConcurrentDictionary<Type, Info> Cache = new();

    public static Info For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // The lookup finds the most derived parameterless method, so an override inherited from an
        // intermediate base counts too.
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(MonoBehaviour);
        int order = t.GetCustomAttribute<DefaultExecutionOrderAttribute>(inherit: true)?.order ?? 0;
        return new Info(Overrides("Update"), Overrides("LateUpdate"), order);
    });
}
