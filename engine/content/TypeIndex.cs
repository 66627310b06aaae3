using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Aftermath.Engine;

/// <summary>
/// Finds component and asset kinds by the names content files give them: the simple name (when it is unique),
/// the full name, or the nested form "Outer.Inner". Looks through every loaded assembly that builds on the engine.
/// </summary>
internal static class TypeIndex
{
    private static readonly string EngineName = typeof(Object).Assembly.GetName().Name!;
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    // Read without the lock: a scene names a kind for each of its thousands of components, and a name once resolved
    // never changes.
    private static readonly ConcurrentDictionary<(string, Type), Type> Resolved = new();
    private static readonly HashSet<Assembly> Indexed = new();
    private static int indexedAssemblyCount = -1;
    private static bool referencesLoaded;

    /// <summary>The kind a name was resolved to before, if it was: a scene's thousands of components name few kinds.</summary>
    public static bool TryKnown(string name, Type baseType, out Type type) => Resolved.TryGetValue((name, baseType), out type!);

    /// <summary>The kind named <paramref name="name"/> that derives from <paramref name="baseType"/>; throws a message on failure.</summary>
    public static Type Resolve(string name, Type baseType, Func<string, Exception> fail)
    {
        if (Resolved.TryGetValue((name, baseType), out var resolved)) return resolved;
        lock (Gate)
        {
            // Loading more assemblies can make a name ambiguous; a name resolved once stays resolved, as templates are built often.
            if (Resolved.TryGetValue((name, baseType), out var known)) return known;
            // Load every game assembly first, so that whether a simple name is ambiguous never depends on what ran before.
            if (!referencesLoaded) LoadReferencedAssemblies();
            var candidates = Lookup(name);
            var matching = candidates.Where(baseType.IsAssignableFrom).Distinct().ToList();
            if (matching.Count == 1) return Resolved[(name, baseType)] = matching[0];
            if (matching.Count == 0)
            {
                var other = candidates.FirstOrDefault();
                throw fail(other is null
                    ? $"unknown type '{name}'{NameHints.Suggest(name, ByName.Where(e => e.Value.Any(baseType.IsAssignableFrom)).Select(e => e.Key))}"
                    : $"type '{name}' ({other.FullName}) is not a {baseType.Name}");
            }
            throw fail($"type name '{name}' is ambiguous: {string.Join(", ", matching.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name");
        }
    }

    /// <summary>Loads the game's assemblies and indexes their kinds now, so the first scene's load does not wait for it.</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (!referencesLoaded) LoadReferencedAssemblies();
            Lookup("");
        }
    }

    private static List<Type> Lookup(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != indexedAssemblyCount) IndexNew(assemblies);
        return ByName.TryGetValue(name, out var list) ? list : [];
    }

    /// <summary>
    /// Adds the kinds of assemblies loaded since the last look: the runtime keeps loading its own while a first scene
    /// is read, and indexing every assembly again each time cost that load milliseconds a time.
    /// </summary>
    private static void IndexNew(Assembly[] assemblies)
    {
        indexedAssemblyCount = assemblies.Length;
        var engine = typeof(Object).Assembly;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || !Indexed.Add(assembly)) continue;
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == EngineName)) continue;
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

    /// <summary>
    /// Game assemblies may not be loaded yet when the first scene is read; nothing in the program needs to name a kind
    /// that only content uses. Load what the program references and every assembly beside it built on the engine.
    /// </summary>
    private static void LoadReferencedAssemblies()
    {
        referencesLoaded = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        foreach (var a in pending) seen.Add(a.GetName().Name ?? string.Empty);
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            // A self-contained build has the runtime's own assemblies beside the program; none builds on the engine.
            if (IsPlatformFile(Path.GetFileName(path))) continue;
            if (!BuildsOnEngine(path, out var name) || !seen.Add(name.Name!)) continue;
            TryLoad(name, pending);
        }
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name)) continue;
                if (reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                TryLoad(reference, pending);
            }
        }
    }

    private static bool IsPlatformFile(string file)
        => file.StartsWith("System.", StringComparison.Ordinal) || file.StartsWith("Microsoft.", StringComparison.Ordinal)
            || file is "mscorlib.dll" or "netstandard.dll" or "WindowsBase.dll";

    private static void TryLoad(AssemblyName name, Stack<Assembly> loaded)
    {
        try { loaded.Push(Assembly.Load(name)); }
        catch (IOException) { }
        catch (BadImageFormatException) { }
    }

    /// <summary>Reads only the file's metadata, so unrelated or native files beside the program are never loaded.</summary>
    private static bool BuildsOnEngine(string path, out AssemblyName name)
    {
        name = null!;
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return false;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return false;
            foreach (var handle in reader.AssemblyReferences)
            {
                if (!reader.StringComparer.Equals(reader.GetAssemblyReference(handle).Name, EngineName)) continue;
                name = reader.GetAssemblyDefinition().GetAssemblyName();
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
    }
}
