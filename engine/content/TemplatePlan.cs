using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// A template read once into the steps that build a copy: its objects (names, parents, tags, layers, activation,
/// transforms), the components it added in the order it added them, and every designer value its data set, already
/// converted (references into the tree kept as places in the copy). A town copies its templates thousands of times;
/// reading their JSON again for each copy, with its checks, names and conversions, was most of a scene's load.
/// The copy ends as the data build would: the same objects, components, values, listeners and creation order.
/// </summary>
internal sealed class TemplatePlan
{
    private readonly PlannedObject[] objects;
    private readonly PlannedComponent[] components;
    private readonly PlannedStep[] steps;
    private readonly KeyValuePair<string, int>[] paths;
    private readonly Dictionary<string, int> pathIndex;
    private readonly string file;
    private readonly bool rereads;

    private TemplatePlan(PlannedObject[] objects, PlannedComponent[] components, PlannedStep[] steps, KeyValuePair<string, int>[] paths, string file)
    {
        this.objects = objects;
        this.components = components;
        this.steps = steps;
        this.paths = paths;
        pathIndex = new Dictionary<string, int>(paths, StringComparer.Ordinal);
        this.file = file;
        rereads = steps.Any(s => s.Value is Reread);
    }

    /// <summary>
    /// The plan of a template just built from its data, or null when a copy must be built from the data again (a value
    /// that cannot be carried over safely, such as one naming the template itself as a resource).
    /// </summary>
    public static TemplatePlan? TryMake(string name, string file, GameObject root, List<Component> added, List<(Component Target, DesignerMember Member, JsonElement Value)> recorded, LayerNames layers)
    {
        var order = new List<GameObject>();
        var pathList = new List<KeyValuePair<string, int>>();
        var seenPaths = new HashSet<string>(StringComparer.Ordinal);
        var index = new Dictionary<Object, int>();
        var planned = new List<PlannedObject>();
        Walk(root, -1, root.name);
        int n = order.Count;
        for (int i = 0; i < n; i++) index[order[i].transform] = n + i;

        void Walk(GameObject go, int parent, string path)
        {
            int at = order.Count;
            order.Add(go);
            index[go] = at;
            if (seenPaths.Add(path)) pathList.Add(new(path, at));
            var t = go.transform;
            planned.Add(new PlannedObject(go.name, parent, go.tag, go.layer, go.activeSelf, t.localPosition, t.localRotation, t.localScale));
            for (int c = 0; c < t.childCount; c++)
            {
                var child = t.GetChild(c).gameObject;
                Walk(child, at, path + "/" + child.name);
            }
        }

        int componentCount = 0;
        foreach (var go in order) componentCount += go.components.Count - 1;
        if (added.Count != componentCount) return null;
        var plannedComponents = new PlannedComponent[added.Count];
        for (int i = 0; i < added.Count; i++)
        {
            var c = added[i];
            if (c.IsDestroyed || !index.TryGetValue(c.gameObject, out int owner) || index.ContainsKey(c)) return null;
            index[c] = 2 * n + i;
            plannedComponents[i] = new PlannedComponent(owner, c.GetType(), c is Behaviour b ? b.enabled : null);
        }

        var reader = new ValueReader(new LayersOnly(layers), file);
        var plannedSteps = new List<PlannedStep>(recorded.Count);
        var boundEvents = new HashSet<(Component, DesignerMember)>();
        var asResource = "@" + name;
        foreach (var (target, member, json) in recorded)
        {
            if (!index.TryGetValue(target, out int at)) return null;
            if (NamesResource(json, name, asResource)) return null;
            PreparedValue? value;
            if (member.IsEvent)
            {
                // The template's event holds every listener its data bound; a copy binds them once.
                if (!boundEvents.Add((target, member))) continue;
                value = PrepareEvent(member.Get(target), index);
            }
            else
            {
                value = Prepare(member.Get(target), member.Type, index);
                if (value is null)
                {
                    try { reader.Read(json, member.Type, ContentPlace.Top); }
                    catch (ContentException) { return null; }
                    value = new Reread(json, member.Type);
                }
            }
            if (value is null) return null;
            plannedSteps.Add(new PlannedStep(at - 2 * n, member, json, value));
        }
        return new TemplatePlan([.. planned], plannedComponents, [.. plannedSteps], [.. pathList], file);
    }

    /// <summary>Builds a copy; <paramref name="record"/> also lists its components and steps for a template that contains it.</summary>
    public TemplateCopy Build(World world, Transform? parent, bool asTemplate, bool record)
    {
        int n = objects.Length;
        var table = new Object[2 * n + components.Length];
        var built = new GameObject[n];
        try
        {
            return Build(world, parent, asTemplate, record, table, built);
        }
        catch
        {
            // As after a failed data build: nothing of the half-made copy stays.
            foreach (var go in built) world.DestroyNow(go);
            throw;
        }
    }

    private TemplateCopy Build(World world, Transform? parent, bool asTemplate, bool record, Object[] table, GameObject[] built)
    {
        int n = objects.Length;
        for (int i = 0; i < n; i++)
        {
            ref readonly var o = ref objects[i];
            var go = asTemplate ? GameObject.CreateTemplate(o.Name, world) : new GameObject(o.Name, world, asTemplate: false);
            built[i] = go;
            if (i == 0 && parent is not null) go.transform.SetParent(parent, false);
            else if (i > 0) go.transform.SetParent(built[o.Parent].transform, false);
            if (o.Tag != "Untagged") go.tag = o.Tag;
            if (o.Layer != 0) go.layer = o.Layer;
            if (!o.Active) go.SetActive(false);
            go.transform.SetLocalExactly(o.Position, o.Rotation, o.Scale);
            table[i] = go;
            table[n + i] = go.transform;
        }
        List<Component>? added = record ? new(components.Length) : null;
        for (int i = 0; i < components.Length; i++)
        {
            ref readonly var c = ref components[i];
            var component = world.AddComponent(built[c.Owner], (Component)Activator.CreateInstance(c.Type)!);
            if (c.Enabled is { } enabled && component is Behaviour behaviour && behaviour.enabled != enabled) behaviour.enabled = enabled;
            table[2 * n + i] = component;
            added?.Add(component);
        }
        var reader = rereads ? new ValueReader(new LayersOnly(world.Layers), file) : null;
        List<(Component, DesignerMember, JsonElement)>? applied = record ? new(steps.Length) : null;
        foreach (var step in steps)
        {
            var target = (Component)table[2 * n + step.Component];
            step.Value.Apply(target, step.Member, table, reader);
            applied?.Add((target, step.Member, step.Json));
        }
        return new TemplateCopy(built[0], new CopyPaths(this, built), added, applied);
    }

    /// <summary>
    /// A copy's objects by their paths in the template: the plan's one index of its paths over the copy's own objects,
    /// so a copy makes no table of its own and a reference into it is found at once.
    /// </summary>
    private sealed class CopyPaths(TemplatePlan plan, GameObject[] built) : IReadOnlyDictionary<string, GameObject>
    {
        public GameObject this[string path] => built[plan.pathIndex[path]];

        public IEnumerable<string> Keys => plan.paths.Select(p => p.Key);

        public IEnumerable<GameObject> Values => plan.paths.Select(p => built[p.Value]);

        public int Count => plan.paths.Length;

        public bool ContainsKey(string path) => plan.pathIndex.ContainsKey(path);

        public bool TryGetValue(string path, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out GameObject found)
        {
            bool known = plan.pathIndex.TryGetValue(path, out int at);
            found = known ? built[at] : null;
            return known;
        }

        // In the plan's order, the order the data build found them in.
        public IEnumerator<KeyValuePair<string, GameObject>> GetEnumerator()
        {
            foreach (var (path, at) in plan.paths) yield return new(path, built[at]);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Whether a value names the template itself as a resource: that stays the template, never the copy.</summary>
    private static bool NamesResource(JsonElement json, string name, string asResource)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return json.ValueEquals(asResource);
            case JsonValueKind.Array:
                foreach (var item in json.EnumerateArray()) if (NamesResource(item, name, asResource)) return true;
                return false;
            case JsonValueKind.Object:
                foreach (var member in json.EnumerateObject())
                    if ((member.NameEquals("resource"u8) && member.Value.ValueKind == JsonValueKind.String && member.Value.ValueEquals(name)) || NamesResource(member.Value, name, asResource)) return true;
                return false;
            default:
                return false;
        }
    }

    private static PreparedValue? Prepare(object? value, Type declared, Dictionary<Object, int> index)
    {
        var shape = FieldShape.Of(declared);
        if (value is null) return shape.Kind == FieldKind.Reference || shape.NullAllowed ? new Constant(null) : null;
        switch (shape.Kind)
        {
            case FieldKind.String or FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Vector2 or FieldKind.Vector3
                or FieldKind.Vector4 or FieldKind.Quaternion or FieldKind.Color or FieldKind.LayerMask or FieldKind.Guid:
                return new Constant(value);
            case FieldKind.Reference:
                return value is Object o && index.TryGetValue(o, out int at) ? new TreeReference(at) : new Constant(value);
            case FieldKind.Array or FieldKind.List:
                var items = new List<PreparedValue>();
                foreach (var item in (IList)value)
                {
                    var prepared = Prepare(item, shape.Element!, index);
                    if (prepared is null or Reread) return null;
                    items.Add(prepared);
                }
                return new Sequence(shape.Type, shape.Element!, shape.Kind == FieldKind.Array, [.. items]);
            default:
                return PlainCopy.For(value, declared);
        }
    }

    private static PreparedValue? PrepareEvent(object? evt, Dictionary<Object, int> index)
    {
        if (evt is null) return null;
        var calls = new List<(PersistentCall Call, int Target)>();
        foreach (var call in PersistentListeners.Of(evt))
        {
            // A constant argument is shared by the copies' calls, so it must be one no call can change.
            if (call.Argument is not (null or string) && !call.Argument.GetType().IsValueType) return null;
            calls.Add((call, index.TryGetValue(call.Target, out int at) ? at : -1));
        }
        return new Listeners([.. calls]);
    }

    private readonly record struct PlannedObject(string Name, int Parent, string Tag, int Layer, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private readonly record struct PlannedComponent(int Owner, Type Type, bool? Enabled);

    private sealed record PlannedStep(int Component, DesignerMember Member, JsonElement Json, PreparedValue Value);

    private abstract class PreparedValue
    {
        public virtual void Apply(Component target, DesignerMember member, Object[] table, ValueReader? reader) => member.Set(target, Make(table, reader));

        public abstract object? Make(Object[] table, ValueReader? reader);
    }

    /// <summary>A value no copy can change (numbers, names, vectors, references outside the tree): shared by every copy.</summary>
    private sealed class Constant(object? value) : PreparedValue
    {
        public override object? Make(Object[] table, ValueReader? reader) => value;
    }

    private sealed class TreeReference(int at) : PreparedValue
    {
        public override object? Make(Object[] table, ValueReader? reader) => table[at];
    }

    /// <summary>An array or list: each copy owns its own.</summary>
    private sealed class Sequence(Type type, Type element, bool isArray, PreparedValue[] items) : PreparedValue
    {
        public override object? Make(Object[] table, ValueReader? reader)
        {
            if (isArray)
            {
                var array = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(table, reader), i);
                return array;
            }
            var list = ValueReader.NewList(type, items.Length);
            foreach (var item in items) list.Add(item.Make(table, reader));
            return list;
        }
    }

    /// <summary>
    /// Plain data made only of values (names, numbers, vectors: a figure's poses): each copy owns a field-for-field
    /// copy of a private prototype, which reads the same as reading its data again without the reading.
    /// </summary>
    private sealed class PlainCopy(object prototype) : PreparedValue
    {
        private static readonly Func<object, object> Clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

        private static readonly ConcurrentDictionary<Type, bool> ValuesOnly = new();

        public static PlainCopy? For(object value, Type declared)
            => value.GetType() == declared && declared.IsClass && ValueReader.IsPlainData(declared) && HoldsOnlyValues(declared)
                ? new PlainCopy(Clone(value))
                : null;

        /// <summary>Every field of the kind and its bases is a string or a struct of such fields, so a shallow copy is a whole one.</summary>
        private static bool HoldsOnlyValues(Type type) => ValuesOnly.GetOrAdd(type, static t =>
        {
            for (var level = t; level is not null && level != typeof(object); level = level.BaseType)
                foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!IsValue(field.FieldType)) return false;
            return true;
        });

        private static bool IsValue(Type t)
        {
            if (t == typeof(string) || t.IsPrimitive || t.IsEnum) return true;
            if (!t.IsValueType || t.IsByRefLike) return false;
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (field.FieldType == t || !IsValue(field.FieldType)) return false;
            return true;
        }

        public override object? Make(Object[] table, ValueReader? reader) => Clone(prototype);
    }

    /// <summary>Plain data and the other kinds a copy must own afresh, read from the data again (they name no objects).</summary>
    private sealed class Reread(JsonElement json, Type type) : PreparedValue
    {
        public override object? Make(Object[] table, ValueReader? reader) => reader!.Read(json, type, ContentPlace.Top);
    }

    private sealed class Listeners((PersistentCall Call, int Target)[] calls) : PreparedValue
    {
        public override void Apply(Component target, DesignerMember member, Object[] table, ValueReader? reader)
        {
            var evt = member.Get(target) ?? Activator.CreateInstance(member.Type)!;
            foreach (var (call, at) in calls) PersistentListeners.Add(evt, at < 0 ? call : call.WithTarget(table[at]));
            member.Set(target, evt);
        }

        public override object? Make(Object[] table, ValueReader? reader) => throw new InvalidOperationException("listeners are bound, not made");
    }

    /// <summary>Values read again name no objects; layer names are all they may look up.</summary>
    private sealed class LayersOnly(LayerNames layers) : IReferenceResolver
    {
        public LayerNames Layers => layers;

        public Object ResolvePath(string path, string? componentName, Type wanted, Func<string, Exception> fail) => throw fail("a value read again names no objects");

        public Object ResolveResource(string name, Type wanted, Func<string, Exception> fail) => throw fail("a value read again names no resources");
    }
}
