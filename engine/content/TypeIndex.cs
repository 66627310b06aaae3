using System.Reflection;

namespace Aftermath.Engine;

/// <summary>
/// Finds component and asset kinds by the names content files give them: the simple name (when it is unique),
/// the full name, or the nested form "Outer.Inner". Looks through every loaded assembly that builds on the engine.
/// </summary>
internal static class TypeIndex
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static int indexedAssemblyCount = -1;
    private static bool referencesLoaded;

    /// <summary>The kind named <paramref name="name"/> that derives from <paramref name="baseType"/>; throws a message on failure.</summary>
    public static Type Resolve(string name, Type baseType, Func<string, Exception> fail)
    {
        lock (Gate)
        {
            var candidates = Lookup(name);
            if (candidates.Count == 0 && !referencesLoaded)
            {
                LoadReferencedAssemblies();
                candidates = Lookup(name);
            }
            var matching = candidates.Where(baseType.IsAssignableFrom).Distinct().ToList();
            if (matching.Count == 1) return matching[0];
            if (matching.Count == 0)
            {
                var other = candidates.FirstOrDefault();
                throw fail(other is null
                    ? $"unknown type '{name}'"
                    : $"type '{name}' ({other.FullName}) is not a {baseType.Name}");
            }
            throw fail($"type name '{name}' is ambiguous: {string.Join(", ", matching.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name");
        }
    }

    private static List<Type> Lookup(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != indexedAssemblyCount) Rebuild(assemblies);
        return ByName.TryGetValue(name, out var list) ? list : [];
    }

    private static void Rebuild(Assembly[] assemblies)
    {
        ByName.Clear();
        indexedAssemblyCount = assemblies.Length;
        var engine = typeof(Object).Assembly;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters) continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(ScriptableObject).IsAssignableFrom(type)) continue;
                Add(type.Name, type);
                if (type.FullName is { } full)
                {
                    Add(full, type);
                    if (type.IsNested) Add(full.Replace('+', '.'), type);
                }
                if (type.IsNested) Add(NestedName(type), type);
            }
        }
    }

    private static string NestedName(Type type) => type.DeclaringType is { } outer ? NestedName(outer) + "." + type.Name : type.Name;

    private static void Add(string key, Type type)
    {
        if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Game assemblies may not be loaded yet when the first scene is read; load what the program references.</summary>
    private static void LoadReferencedAssemblies()
    {
        referencesLoaded = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        foreach (var a in pending) seen.Add(a.GetName().Name ?? string.Empty);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name)) continue;
                if (reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { pending.Push(Assembly.Load(reference)); }
                catch (IOException) { }
                catch (BadImageFormatException) { }
            }
        }
    }
}
