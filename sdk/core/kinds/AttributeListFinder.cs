using System.Reflection;
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK;

/// <summary>
/// The registry of concrete kinds: for a base, every non-abstract kind derived from it, in declaration order.
/// Its scope is deliberately narrow: the code modules the caller names (the SDK passes <see cref="SdkModules"/>,
/// its own assembly only) plus kinds registered explicitly with <see cref="Register"/> in the running world.
/// Loaded assemblies are never swept, so a test or tool assembly cannot slip a module, law or network in by accident.
/// Declaration order is the <see cref="KindOrderAttribute"/> value, then the full name; explicitly registered kinds
/// take their place in the same order (without the attribute they come after every ordered kind).
/// </summary>
public static class AttributeListFinder
{
    /// <summary>The code modules the SDK searches: its own assembly.</summary>
    public static IReadOnlyList<Assembly> SdkModules { get; } = [typeof(AttributeListFinder).Assembly];

    public static List<Type> GetAllDerivedTypes(IEnumerable<Assembly> modules, Type baseType)
    {
        var found = new List<Type>();
        foreach (var module in modules)
            foreach (var kind in module.GetTypes())
                if (IsConcreteKindOf(kind, baseType) && !found.Contains(kind)) found.Add(kind);
        if (World.CurrentOrNull is { } world && world.FindService<ExplicitKinds>() is { } registered)
            foreach (var kind in registered.Kinds)
                if (IsConcreteKindOf(kind, baseType) && !found.Contains(kind)) found.Add(kind);
        found.Sort(CompareDeclarationOrder);
        return found;
    }

    /// <summary>
    /// Creates the first SDK kind derived from <typeparamref name="TAdapter"/> (modules use one adapter only), logging
    /// <paramref name="noneFound"/> at <paramref name="noneFoundLevel"/> when there is none and <paramref name="countFound"/>
    /// + the count otherwise.
    /// </summary>
    public static TAdapter? CreateFirstAdapter<TAdapter>(string noneFound, string countFound, LumoLogLevel noneFoundLevel = LumoLogLevel.WARNING) where TAdapter : class
    {
        var kinds = GetAllDerivedTypes(SdkModules, typeof(TAdapter));
        if (kinds.Count == 0)
        {
            LumoLog.Log(noneFound, noneFoundLevel);
            return null;
        }
        LumoLog.Log(countFound + kinds.Count, LumoLogLevel.DEBUG);
        LumoLog.Log("Found " + kinds[0].FullName + ", instantiating it", LumoLogLevel.DEBUG);
        return (TAdapter)Activator.CreateInstance(kinds[0])!;
    }

    /// <summary>Adds a kind to the registry of the running world only (other worlds never see it).</summary>
    public static void Register(Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (kind.IsAbstract || kind.ContainsGenericParameters)
            throw new ArgumentException($"{kind.FullName} is not a concrete kind", nameof(kind));
        var registered = World.Current.GetService(static _ => new ExplicitKinds());
        if (!registered.Kinds.Contains(kind)) registered.Kinds.Add(kind);
    }

    private static bool IsConcreteKindOf(Type kind, Type baseType)
        => kind != baseType && !kind.IsAbstract && !kind.IsInterface && !kind.ContainsGenericParameters && baseType.IsAssignableFrom(kind);

    private static int CompareDeclarationOrder(Type a, Type b)
    {
        int oa = OrderOf(a), ob = OrderOf(b);
        return oa != ob ? oa.CompareTo(ob) : string.CompareOrdinal(a.FullName, b.FullName);
    }

    private static int OrderOf(Type kind) => kind.GetCustomAttribute<KindOrderAttribute>()?.Order ?? int.MaxValue;

    private sealed class ExplicitKinds
    {
        public readonly List<Type> Kinds = new();
    }
}
