/*
 * Keeps an object's component list and answers searches over it, over the children and up through
 * the parents. Construction attaches the transform first, then registers the object with its world
 * unless it is a template. Adding components and reacting to activation changes are handed to that
 * world, while the searches run here directly on the lists. Destroyed components can still be in a
 * list, so each search skips them.
 */
namespace Aftermath.Engine;

/// <summary>A node of the scene: a name, a tag, a layer, an activation flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);

    /// <summary>The <see cref="KindBits"/> of every component the object has held (a removed one leaves its bits).</summary>
    internal ulong kindBits = TransformBits;

    /// <summary>
    /// Computed once per process; being static, it is ready before the instance initialiser of
    /// kindBits reads it.
    /// </summary>
    private static readonly ulong TransformBits = KindBits.MaskOf(typeof(Transform));
    internal int registryIndex = -1;
    private bool activeSelfFlag = true;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, World.Current, asTemplate: false) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Components are added in argument order, to an object that is already registered and
        // active.
        foreach (var type in componentTypes) AddComponent(type);
    }

    /// <summary>
    /// Templates skip the last block: they stay unregistered, with no scene and a false active
    /// cache. The transform is attached before it is listed, because its gameObject throws until
    /// then.
    /// </summary>
    internal GameObject(string name, World world, bool asTemplate)
    {
        this.name = name;
        World = world;
        IsTemplate = asTemplate;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (!asTemplate)
        {
            Scene = world.Scenes.ActiveSceneForNewObjects;
            world.Register(this);
            // A new object has no parent and its own flag is set, so it starts active without a
            // walk up the hierarchy.
            ActiveInHierarchyCached = true;
        }
    }

    /// <summary>Creates an object that lives outside every scene (the stored form of a template).</summary>
    public static GameObject CreateTemplate(string name, World world) => new(name, world, asTemplate: true);

    internal World World { get; }

    /// <summary>Templates are never awake, updated or found by scene queries; they are copied on demand.</summary>
    public bool IsTemplate { get; internal set; }

    internal bool ActiveInHierarchyCached { get; set; }

    /// <summary>Built inside a scene or template load whose creation steps have not run yet.</summary>
    internal bool InBuild { get; set; }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public Scene? Scene { get; internal set; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public bool activeSelf => activeSelfFlag;

    /// <summary>
    /// False for a template or a destroyed object whatever the cache holds. Coroutines refuse to
    /// start on an owner whose object answers false here.
    /// </summary>
    public bool activeInHierarchy => !IsTemplate && ActiveInHierarchyCached && !IsDestroyed;

    public bool CompareTag(string tagName) => tag == tagName;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        // Stored before the world is told, so the world's handler sees the new value; setting the
        // same value again notifies nobody.
        activeSelfFlag = value;
        World.OnActiveSelfChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component, otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => World.AddComponent(this, (Component)(Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"cannot create {type.Name}")));

    /// <summary>
    /// Returns the first live match in list order. T may be an interface, since the test is on the
    /// runtime type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null whenever this
        // returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>
    /// Replaces the contents of the caller's list, which lets one list be reused between calls
    /// without a new array each time.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => FindInChildren<T>(transform, includeInactive);

    /// <summary>
    /// Depth first, the node itself before its children. An inactive node ends the search of its
    /// whole branch: with children B (inactive, holding C) and D, the order is the root, then D.
    /// </summary>
    private static T? FindInChildren<T>(Transform node, bool includeInactive) where T : class
    {
        var go = node.gameObject;
        if (!includeInactive && !go.IsActiveForQueries) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < node.childCount; i++)
        {
            var found = FindInChildren<T>(node.GetChild(i), includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Cleared here and not in the recursive helper, which appends and would otherwise wipe
        // what earlier nodes found.
        results.Clear();
        CollectInChildren(transform, includeInactive, results);
    }

    private static void CollectInChildren<T>(Transform node, bool includeInactive, List<T> results) where T : class
    {
        var go = node.gameObject;
        if (!includeInactive && !go.IsActiveForQueries) return;
        foreach (var c in go.components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
        for (int i = 0; i < node.childCount; i++) CollectInChildren(node.GetChild(i), includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = transform; node is not null; node = node.parent)
        {
            // Skips this node but keeps climbing, because an inactive child can sit under an
            // active parent that still counts.
            if (!includeInactive && !node.gameObject.IsActiveForQueries) continue;
            var found = node.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Matches come nearest first: the object's own components, then its parent's, up to the root.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var node = transform; node is not null; node = node.parent)
        {
            if (!includeInactive && !node.gameObject.IsActiveForQueries) continue;
            foreach (var c in node.gameObject.components)
                if (c is T match && !c.IsDestroyed) results.Add(match);
        }
        return results.ToArray();
    }

    /// <summary>Templates answer queries as if active so that code can inspect them before copying.</summary>
    internal bool IsActiveForQueries => IsTemplate ? activeSelfFlag && (transform.parent is null || transform.parent.gameObject.IsActiveForQueries) : activeInHierarchy;

    public static GameObject? Find(string name) => World.Current.FindObjectByName(name);

    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        // Without a name the object takes the enum member's name. Only a renderer is added here,
        // and its shape is set after AddComponent has returned.
        var go = new GameObject(name ?? type.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.primitive = type;
        return go;
    }
}
