using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// Builds the object trees of one content file in two passes: first every object and component (names, tags,
/// layers, activation, transforms), then every designer field, so references may point anywhere in the file.
/// </summary>
internal sealed class TreeBuilder : IReferenceResolver
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "transform", "components", "children", "template", "overrides"];
    private static readonly string[] OverrideKeys = ["tag", "layer", "active", "transform", "components"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    // The keys of a component entry that are not its fields; never changed, so shared by every entry.
    private static readonly string[] TypeReserved = ["type", "enabled"];
    private static readonly string[] DollarTypeReserved = ["$type", "enabled"];
    // A town is a few hundred metres across; far beyond that, positions lose their centimetres in single precision.
    private static readonly ContentRangeAttribute PositionRange = new(-100_000, 100_000);
    private static readonly ContentRangeAttribute ScaleRange = new(-10_000, 10_000);

    private readonly ContentStore store;
    private readonly World world;
    private readonly bool asTemplate;
    private readonly Dictionary<string, GameObject> paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> sharedPaths = new(StringComparer.Ordinal);
    private readonly List<(Component Component, JsonElement Data, ContentPlace Place, string Path, string[] Reserved, PreparedFields.Field[]? Fields)> pending = new();
    private readonly bool keepsEveryPath;
    // Template copies in a scene, by the path of their root: a town holds thousands of objects inside copies, and
    // spelling out each one's path cost more than the few references that name one.
    private readonly Dictionary<string, List<(string InnerRoot, TemplateCopy Copy)>> instances = new(StringComparer.Ordinal);

    /// <param name="keepsEveryPath">
    /// Whether <see cref="Paths"/> lists the objects inside template copies too (a template's own build needs them);
    /// otherwise they are found when a reference names them.
    /// </param>
    /// <param name="prepared">The plain values of the file's components, being read on another thread, if they are.</param>
    public TreeBuilder(ContentStore store, World world, string file, bool asTemplate, bool keepsEveryPath = true, Lazy<PreparedFields>? prepared = null)
    {
        this.store = store;
        this.world = world;
        this.asTemplate = asTemplate;
        this.keepsEveryPath = keepsEveryPath;
        this.prepared = prepared;
        Values = new ValueReader(this, file);
    }

    private readonly Lazy<PreparedFields>? prepared;

    /// <summary>The file's values converted on another thread, if that is done already: the build does not wait for it.</summary>
    private PreparedFields? PreparedNow => prepared is { IsValueCreated: true } done ? done.Value : null;

    public ValueReader Values { get; }

    public LayerNames Layers => world.Layers;

    /// <summary>Every object this builder made (roots of template instances included), in creation order.</summary>
    public List<GameObject> Created { get; } = new();

    /// <summary>
    /// When building templates: every component added, in the order added, and every designer value set, in the
    /// order set (those of copies inside included), from which the template's plan is made.
    /// </summary>
    public List<Component> Added { get; } = new();

    public List<(Component Target, DesignerMember Member, JsonElement Value)> Steps { get; } = new();

    /// <summary>Every object built so far, by its path in the file.</summary>
    public IReadOnlyDictionary<string, GameObject> Paths => paths;

    public GameObject BuildObject(JsonElement node, Transform? parent, string parentPath, ContentPlace place, string? defaultName = null)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Values.Fail(place, "expected an object {\"name\", \"components\", \"children\", ...}");
        var entry = ReadEntry(node, place, isOverride: false);
        if (Has(entry.Template)) return BuildInstance(entry, parent, parentPath, place, defaultName);
        if (Has(entry.Overrides)) throw Values.Fail(place.Member("overrides"), "\"overrides\" belongs to template instances (objects with \"template\")");
        var name = ReadName(entry.Name, place) ?? defaultName ?? "GameObject";
        var go = asTemplate ? GameObject.CreateTemplate(name, world) : new GameObject(name, world, asTemplate: false);
        Created.Add(go);
        if (parent is not null) go.transform.SetParent(parent, false);
        var path = Combine(parentPath, name);
        AddPath(path, go);
        ApplyObjectSettings(go, entry, place);
        if (Has(entry.Components))
        {
            if (entry.Components.ValueKind != JsonValueKind.Array) throw Values.Fail(place.Member("components"), "expected a list");
            int i = 0;
            foreach (var component in entry.Components.EnumerateArray()) AddComponent(go, component, place.Item("components", i++), path);
        }
        BuildChildren(go, entry.Children, path, place);
        return go;
    }

    /// <summary>The values of an object entry (or of an override, which may only change an inner object), by key.</summary>
    private struct Entry
    {
        public JsonElement Name, Tag, Layer, Active, Transform, Components, Children, Template, Overrides;
    }

    private static bool Has(JsonElement value) => value.ValueKind != JsonValueKind.Undefined;

    /// <summary>
    /// Reads an entry's keys in one pass, refusing the first unknown one; as with a lookup, the last of a repeated key
    /// counts. Looking each key up scanned every member again, nine times for each object of a town.
    /// </summary>
    private Entry ReadEntry(JsonElement node, ContentPlace place, bool isOverride)
    {
        var entry = new Entry();
        Span<char> buffer = stackalloc char[MemberNames.BufferLength];
        foreach (var member in node.EnumerateObject())
        {
            var key = MemberNames.Of(member, buffer);
            switch (key)
            {
                case "tag": entry.Tag = member.Value; continue;
                case "layer": entry.Layer = member.Value; continue;
                case "active": entry.Active = member.Value; continue;
                case "transform": entry.Transform = member.Value; continue;
                case "components": entry.Components = member.Value; continue;
            }
            if (!isOverride)
            {
                switch (key)
                {
                    case "name": entry.Name = member.Value; continue;
                    case "children": entry.Children = member.Value; continue;
                    case "template": entry.Template = member.Value; continue;
                    case "overrides": entry.Overrides = member.Value; continue;
                }
            }
            throw UnknownKey(place, member.Name, isOverride ? OverrideKeys : ObjectKeys, isOverride ? "an override" : "an object");
        }
        return entry;
    }

    private ContentException UnknownKey(ContentPlace place, string key, string[] allowed, string what)
        => Values.Fail(place.Member(key), $"unknown key '{key}' in {what}; expected one of {string.Join(", ", allowed)}");

    /// <summary>Objects of the same name under one parent are fine until a reference names their path.</summary>
    private void AddPath(string path, GameObject go)
    {
        if (!paths.TryAdd(path, go)) sharedPaths.Add(path);
    }

    /// <summary>Sets every designer field; call once the whole file is built.</summary>
    public void Finish()
    {
        // Whatever no other thread has taken yet is converted here, with the file's objects built and nothing else to do.
        var ready = prepared?.Value;
        ready?.Convert();
        foreach (var (component, data, place, path, reserved, fields) in pending)
            Values.ApplyFields(component, data, place, path, reserved, asTemplate ? Steps : null, fields ?? ready?.For(component.GetType(), data));
        pending.Clear();
    }

    private void BuildChildren(GameObject go, JsonElement children, string path, ContentPlace place)
    {
        if (!Has(children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw Values.Fail(place.Member("children"), "expected a list");
        int i = 0;
        foreach (var child in children.EnumerateArray()) BuildObject(child, go.transform, path, place.Item("children", i++));
    }

    /// <summary>An object that is a copy of a template, with the file's changes on top.</summary>
    private GameObject BuildInstance(in Entry entry, Transform? parent, string parentPath, ContentPlace place, string? defaultName)
    {
        var template = entry.Template;
        if (template.ValueKind != JsonValueKind.String) throw Values.Fail(place.Member("template"), "expected a template's resource name");
        var source = store.FindTemplate(world, template.GetString()!, problem => Values.Fail(place.Member("template"), problem));
        var copy = source.BuildCopy(world, parent, asTemplate, record: asTemplate);
        var go = copy.Root;
        Created.Add(go);
        if (asTemplate)
        {
            Added.AddRange(copy.Added!);
            Steps.AddRange(copy.Steps!);
        }
        if ((ReadName(entry.Name, place) ?? defaultName) is { } name) go.name = name;
        var path = Combine(parentPath, go.name);
        var innerRoot = source.Root.name;
        if (keepsEveryPath)
        {
            foreach (var (innerPath, innerObject) in copy.Paths)
                AddPath(innerPath == innerRoot ? path : path + innerPath[innerRoot.Length..], innerObject);
        }
        else
        {
            AddPath(path, go);
            if (!instances.TryGetValue(path, out var atPath)) instances[path] = atPath = new List<(string, TemplateCopy)>(1);
            atPath.Add((innerRoot, copy));
        }
        ApplyObjectSettings(go, entry, place);
        if (Has(entry.Components)) OverrideComponents(go, entry.Components, place, path);
        if (Has(entry.Overrides))
        {
            var overrides = entry.Overrides;
            if (overrides.ValueKind != JsonValueKind.Object) throw Values.Fail(place.Member("overrides"), "expected an object of inner object paths, like {\"Body/Hand\": {\"active\": false}}");
            foreach (var member in overrides.EnumerateObject())
            {
                var overridePlace = place.Member("overrides").Member(member.Name);
                var innerPath = Combine(path, member.Name);
                if ((keepsEveryPath ? paths.GetValueOrDefault(innerPath) : Inner(copy, innerRoot + "/" + member.Name)) is not { } target)
                    throw Values.Fail(overridePlace, $"template '{source.Name}' has no object '{member.Name}'");
                if (member.Value.ValueKind != JsonValueKind.Object) throw Values.Fail(overridePlace, "expected an object");
                var change = ReadEntry(member.Value, overridePlace, isOverride: true);
                ApplyObjectSettings(target, change, overridePlace);
                if (Has(change.Components)) OverrideComponents(target, change.Components, overridePlace, innerPath);
            }
        }
        BuildChildren(go, entry.Children, path, place);
        return go;
    }

    /// <summary>Each entry changes the fields of the object's n-th component of its kind, or adds the component.</summary>
    private void OverrideComponents(GameObject go, JsonElement components, ContentPlace place, string path)
    {
        if (components.ValueKind != JsonValueKind.Array) throw Values.Fail(place.Member("components"), "expected a list");
        var seen = new Dictionary<Type, int>();
        int i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            var entryPlace = place.Item("components", i++);
            var kind = ComponentKind(entry, entryPlace);
            int nth = seen.GetValueOrDefault(kind.Type);
            seen[kind.Type] = nth + 1;
            var existing = go.components.Where(c => c.GetType() == kind.Type).Skip(nth).FirstOrDefault();
            if (existing is null) AddComponent(go, entry, kind, entryPlace, path);
            else Configure(existing, entry, kind, entryPlace, path);
        }
    }

    private void AddComponent(GameObject go, JsonElement entry, ContentPlace place, string path)
        => AddComponent(go, entry, ComponentKind(entry, place), place, path);

    private void AddComponent(GameObject go, JsonElement entry, in ComponentEntry kind, ContentPlace place, string path)
    {
        var component = world.AddComponent(go, (Component)Activator.CreateInstance(kind.Type)!);
        if (asTemplate) Added.Add(component);
        Configure(component, entry, kind, place, path);
    }

    private void Configure(Component component, JsonElement entry, in ComponentEntry kind, ContentPlace place, string path)
    {
        if (Has(kind.Enabled))
        {
            if (component is not Behaviour behaviour) throw Values.Fail(place.Member("enabled"), $"{component.GetType().Name} cannot be disabled");
            behaviour.enabled = (bool)Values.Read(kind.Enabled, typeof(bool), place.Member("enabled"))!;
        }
        pending.Add((component, entry, place, path, kind.Reserved, kind.Fields));
    }

    /// <summary>
    /// A component entry's kind, the keys that are not its fields, its "enabled" value if it has one, and its members
    /// as converted on another thread when they were found there.
    /// </summary>
    private readonly record struct ComponentEntry(Type Type, string[] Reserved, JsonElement Enabled, PreparedFields.Field[]? Fields = null);

    /// <summary>
    /// "type" names the component's kind; a kind with its own field "type" is named by "$type" instead. The entry's
    /// keys are read in one pass, the last of a repeated key counting, as a lookup of each would.
    /// </summary>
    private ComponentEntry ComponentKind(JsonElement entry, ContentPlace place)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Values.Fail(place, "expected a component {\"type\": kind, fields...}");
        if (PreparedNow is { } ready && ready.TryEntry(entry, out var known))
            return new ComponentEntry(known.Kind, Reserved(known.Dollar), known.Enabled, known.Fields);
        var (kind, dollar, enabled) = KindKeys(entry);
        var key = dollar ? "$type" : "type";
        if (kind.ValueKind != JsonValueKind.String) throw Values.Fail(place, "a component needs \"type\": the name of its kind");
        var name = kind.GetString()!;
        if (!TypeIndex.TryKnown(name, typeof(Component), out var resolved))
            resolved = TypeIndex.Resolve(name, typeof(Component), problem => Values.Fail(place.Member(key), problem));
        if (resolved == typeof(Transform)) throw Values.Fail(place.Member(key), "every object has its transform; set it under \"transform\"");
        return new ComponentEntry(resolved, Reserved(dollar), enabled);
    }

    /// <summary>The value naming a component entry's kind, whether that is "$type", and its "enabled" value.</summary>
    internal static (JsonElement Kind, bool Dollar, JsonElement Enabled) KindKeys(JsonElement entry)
    {
        JsonElement type = default, dollarType = default, enabled = default;
        Span<char> buffer = stackalloc char[MemberNames.BufferLength];
        foreach (var member in entry.EnumerateObject())
        {
            switch (MemberNames.Of(member, buffer))
            {
                case "type": type = member.Value; break;
                case "$type": dollarType = member.Value; break;
                case "enabled": enabled = member.Value; break;
            }
        }
        bool dollar = Has(dollarType);
        return (dollar ? dollarType : type, dollar, enabled);
    }

    /// <summary>The keys of a component entry that are not its fields.</summary>
    internal static string[] Reserved(bool dollar) => dollar ? DollarTypeReserved : TypeReserved;

    // The common, well-formed values are read here without spelling out their place; anything else takes the full
    // read, which names the place in its message.
    private void ApplyObjectSettings(GameObject go, in Entry entry, ContentPlace place)
    {
        if (Has(entry.Tag))
        {
            var tag = entry.Tag;
            var text = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : (string)Values.Read(tag, typeof(string), place.Member("tag"))!;
            if (store.Settings.Tags is { } tags && !tags.Contains(text)) throw Values.Fail(place.Member("tag"), $"unknown tag '{text}'; list it under \"tags\" in build.json");
            go.tag = text;
        }
        if (Has(entry.Layer))
        {
            var layer = entry.Layer;
            if (layer.ValueKind == JsonValueKind.String && world.Layers.IndexOf(layer.GetString()!) is >= 0 and var index) go.layer = index;
            else go.layer = layer.ValueKind == JsonValueKind.Number
                ? (int)Values.Read(layer, typeof(int), place.Member("layer"))!
                : Values.Layer((string)Values.Read(layer, typeof(string), place.Member("layer"))!, place.Member("layer"));
        }
        if (Has(entry.Active))
        {
            var active = entry.Active;
            go.SetActive(active.ValueKind is JsonValueKind.True or JsonValueKind.False ? active.ValueKind == JsonValueKind.True : (bool)Values.Read(active, typeof(bool), place.Member("active"))!);
        }
        if (Has(entry.Transform)) ApplyTransform(go.transform, entry.Transform, place);
    }

    private void ApplyTransform(Transform t, JsonElement transform, ContentPlace place)
    {
        if (transform.ValueKind != JsonValueKind.Object) throw Values.Fail(place.Member("transform"), "expected {\"position\", \"rotation\", \"scale\"}");
        if (PreparedNow is { } ready && ready.TryPlacement(transform, out var placed))
        {
            if (placed.Position is { } at) t.localPosition = at;
            if (placed.Rotation is { } turn) t.localRotation = turn;
            if (placed.Scale is { } size) t.localScale = size;
            return;
        }
        if (!TransformParts(transform, out var position, out var rotation, out var scale, out var unknown))
            throw UnknownKey(place.Member("transform"), unknown.Name, TransformKeys, "a transform");
        if (Has(position)) t.localPosition = ReadVector(position, place, "position", PositionRange);
        if (Has(rotation))
        {
            t.localRotation = TryPlainRotation(rotation, out var plain)
                ? plain
                : (System.Numerics.Quaternion)Values.Read(rotation, typeof(System.Numerics.Quaternion), place.Member("transform").Member("rotation"))!;
        }
        if (Has(scale)) t.localScale = ReadVector(scale, place, "scale", ScaleRange);
    }

    /// <summary>
    /// A transform entry's values when reading it finds nothing wrong (its own keys only, each part plain and within
    /// bounds), for another thread to convert; any other entry is left to <see cref="ApplyTransform"/>, which names the
    /// problem.
    /// </summary>
    internal static PreparedFields.Placement? PlainPlacement(JsonElement transform)
    {
        if (transform.ValueKind != JsonValueKind.Object || !TransformParts(transform, out var position, out var rotation, out var scale, out _)) return null;
        System.Numerics.Vector3? at = null, size = null;
        System.Numerics.Quaternion? turn = null;
        if (Has(position))
        {
            if (!TryPlainVector(position, PositionRange, out var plain)) return null;
            at = plain;
        }
        if (Has(rotation))
        {
            if (!TryPlainRotation(rotation, out var plain)) return null;
            turn = plain;
        }
        if (Has(scale))
        {
            if (!TryPlainVector(scale, ScaleRange, out var plain)) return null;
            size = plain;
        }
        return new PreparedFields.Placement(at, turn, size);
    }

    /// <summary>
    /// A transform entry's parts by key, in one pass (the last of a repeated key counting); false at the first key that
    /// is no part, given in <paramref name="unknown"/>.
    /// </summary>
    private static bool TransformParts(JsonElement transform, out JsonElement position, out JsonElement rotation, out JsonElement scale, out JsonProperty unknown)
    {
        position = rotation = scale = default;
        unknown = default;
        Span<char> buffer = stackalloc char[MemberNames.BufferLength];
        foreach (var member in transform.EnumerateObject())
        {
            switch (MemberNames.Of(member, buffer))
            {
                case "position": position = member.Value; break;
                case "rotation": rotation = member.Value; break;
                case "scale": scale = member.Value; break;
                default: unknown = member; return false;
            }
        }
        return true;
    }

    private static readonly FieldShape QuaternionShape = FieldShape.Of(typeof(System.Numerics.Quaternion));
    private static readonly FieldShape VectorShape = FieldShape.Of(typeof(System.Numerics.Vector3));

    private static bool TryPlainVector(JsonElement v, ContentRangeAttribute range, out System.Numerics.Vector3 value)
    {
        bool plain = ValueReader.TryReadPlain(v, VectorShape, out var read) && ValueReader.Within(read, range);
        value = plain ? (System.Numerics.Vector3)read! : default;
        return plain;
    }

    private static bool TryPlainRotation(JsonElement v, out System.Numerics.Quaternion value)
    {
        bool plain = ValueReader.TryReadPlain(v, QuaternionShape, out var read);
        value = plain ? (System.Numerics.Quaternion)read! : default;
        return plain;
    }

    private System.Numerics.Vector3 ReadVector(JsonElement v, ContentPlace objectPlace, string key, ContentRangeAttribute range)
    {
        if (TryPlainVector(v, range, out var plain)) return plain;
        var place = objectPlace.Member("transform").Member(key);
        var value = (System.Numerics.Vector3)Values.Read(v, typeof(System.Numerics.Vector3), place)!;
        Values.CheckRange(value, range, place);
        return value;
    }

    private string? ReadName(JsonElement name, ContentPlace place)
    {
        if (!Has(name)) return null;
        if (name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } plain && !plain.Contains('/')) return plain;
        var text = (string)Values.Read(name, typeof(string), place.Member("name"))!;
        if (text.Length == 0 || text.Contains('/')) throw Values.Fail(place.Member("name"), "an object's name is not empty and has no '/'");
        return text;
    }

    /// <summary>How many objects are at the path (two when it is known only to be more than one), and the first.</summary>
    private int FindPath(string path, out GameObject go)
    {
        int found = 0;
        if (paths.TryGetValue(path, out go!)) found = sharedPaths.Contains(path) ? 2 : 1;
        // Inside a template copy: the copy at the path's head, and the rest looked up in the copy's own paths. The
        // heads are looked up as they stand in the path, since most name no copy.
        var byHead = instances.GetAlternateLookup<ReadOnlySpan<char>>();
        for (int slash = path.IndexOf('/'); slash > 0 && instances.Count > 0; slash = path.IndexOf('/', slash + 1))
        {
            if (!byHead.TryGetValue(path.AsSpan(0, slash), out var copies)) continue;
            foreach (var (innerRoot, copy) in copies)
                if (Inner(copy, innerRoot + path[slash..]) is { } inner)
                {
                    if (found++ == 0) go = inner;
                }
        }
        return found;
    }

    private static GameObject? Inner(TemplateCopy copy, string innerPath) => copy.Paths.GetValueOrDefault(innerPath);

    private static string Combine(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    public Object ResolvePath(string path, string? componentName, Type wanted, Func<string, Exception> fail)
    {
        int found = FindPath(path, out var go);
        if (found == 0) throw fail($"no object '{path}' in this file (paths start at a root object's name)");
        if (found > 1) throw fail($"several objects are at '{path}'; give them distinct names to refer to one");
        if (componentName is not null)
        {
            var type = TypeIndex.Resolve(componentName, typeof(Component), fail);
            var component = go.GetComponent(type) ?? throw fail($"object '{path}' has no {type.Name}");
            return wanted.IsInstanceOfType(component) ? component : throw fail($"{type.Name} is not a {wanted.Name}");
        }
        return Pick(go, wanted, $"object '{path}'", fail);
    }

    public Object ResolveResource(string name, Type wanted, Func<string, Exception> fail)
    {
        var lookup = typeof(Component).IsAssignableFrom(wanted) ? typeof(GameObject) : wanted;
        Object? found;
        try { found = store.Load(world, name, lookup) as Object; }
        catch (ArgumentException e) { throw fail(e.Message); }
        if (found is null) throw fail($"no resource '{name}' of kind {wanted.Name}");
        return found is GameObject go ? Pick(go, wanted, $"template '{name}'", fail) : found;
    }

    private static Object Pick(GameObject go, Type wanted, string what, Func<string, Exception> fail)
    {
        if (wanted.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(wanted)) return go.GetComponent(wanted) ?? throw fail($"{what} has no {wanted.Name}");
        throw fail($"{what} is not a {wanted.Name}");
    }
}
