namespace Aftermath.Engine;

/// <summary>
/// Base of everything that lives in the engine's world. A destroyed object compares equal to null,
/// so "a destroyed instance counts as absent" holds wherever code tests a reference.
/// </summary>
public abstract class Object
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string objectName = string.Empty;

    internal bool IsDestroyed { get; set; }

    /// <summary>Destruction is asked for and waits for the end of the frame; a component not yet started never starts.</summary>
    internal bool DestroyPending { get; set; }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public int GetInstanceID() => instanceId;

    public static bool operator ==(Object? a, Object? b)
    {
        bool aAbsent = a is null || a.IsDestroyed;
        bool bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is Object other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{objectName} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(Object? obj) => World.Current.QueueDestroy(obj);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of engine time.</summary>
    public static void Destroy(Object? obj, float delay) => World.Current.QueueDestroy(obj, delay);

    /// <summary>Destroys the object at once, running its disable and destroy steps before returning.</summary>
    public static void DestroyImmediate(Object? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (or a component's root object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj) => World.Current.MarkPersistent(obj);

    public static T Instantiate<T>(T original) where T : Object => Instantiate(original, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object
        => (T)World.Current.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object
        => (T)World.Current.Instantiate(original, parent, position, rotation);

    /// <summary>Every live component of kind T in the loaded scenes; inactive objects only when asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        World.Current.FindComponents(results, includeInactive);
        return results.ToArray();
    }

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        World.Current.FindComponents(results, includeInactive);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindFirstComponent<T>(includeInactive);
}
