/*
 * Supplies components, events, settings and plain data that engine tests can place in a scene and
 * then inspect. Observation works through recorded strings: ContentProbe keeps a list of calls per
 * instance, while its Awake, like that of EarlyProbe, appends to the static Awakened list, whose
 * order therefore shows the order of awakening. LifecycleProbe writes its hooks to a separate log
 * held per thread. Nothing here empties these shared lists, so entries stay until a caller clears
 * them.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.content;

public enum ProbeMode
{
    Idle,
    Busy,
    Done,
}

/// <summary>
/// The defaults are neither zero nor empty, so an instance built by its initialisers can be told
/// from one whose fields were zeroed.
/// </summary>
[Serializable]
public class ProbeStats
{
    public int count = 1;
    public string label = "x";
    /// <summary>
    /// Points from plain data back to a component, so following stats can lead round to the same
    /// probe.
    /// </summary>
    public ContentProbe? owner;
}

/// <summary>Plain data of values only: names, numbers and vectors.</summary>
[Serializable]
public class ProbePoint
{
    public string name = "";
    public Vector3 at;
}

public sealed class ProbeEvent : GameEvent
{
}

public sealed class ProbeValueEvent : GameEvent<int>
{
}

public class ProbeBase : MonoBehaviour
{
    /// <summary>
    /// Reflection over a derived type does not list private base fields, so code that looks for
    /// this one must visit the base type too.
    /// </summary>
    [SerializeField] private int baseSecret = 0;

    public int BaseSecret => baseSecret;
}

/// <summary>A component with a designer field of every kind content can set; records what its hooks saw.</summary>
public sealed class ContentProbe : ProbeBase
{
    public static readonly List<string> Awakened = new();

    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public ProbeMode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public LayerMask mask;
    public Guid guid;
    public List<int> numbers = new();
    public string[] names = [];
    public ProbeStats stats = new();
    public List<ProbeStats> statsList = new();
    public List<ProbePoint> points = new();
    public Dictionary<string, int> weights = new();
    public OrderedDictionary<ProbeMode, ContentProbe?> byMode = new();
    public GameObject? other;
    public Transform? otherTransform;
    public ContentProbe? peer;
    public GameObject? template;
    public ProbeSettings? settings;
    public readonly ProbeEvent onPing = new();
    public ProbeValueEvent onValue = new();
    [SerializeField] private float secret = 0f;
    [NonSerialized] public int runtimeOnly;

    public readonly List<string> calls = new();
    public bool peerSetAtAwake;

    public float Secret => secret;

    public void Hit() => calls.Add("Hit");

    public int Tally()
    {
        // Adding the entry before counting makes the result include this call: 1 on a probe with
        // no earlier calls.
        calls.Add("Tally");
        return calls.Count;
    }

    public void HitWith(int n) => calls.Add("HitWith " + n);

    public void Named(string text) => calls.Add("Named " + text);

    protected override void Awake()
    {
        // Shows whether peer was assigned before this hook ran; a later assignment leaves it
        // false.
        peerSetAtAwake = peer is not null;
        Awakened.Add(label);
        onPing.AddListener(() => calls.Add("code"));
    }
}

[DefaultExecutionOrder(-10)]
public sealed class EarlyProbe : MonoBehaviour
{
    protected override void Awake() => ContentProbe.Awakened.Add("early");
}

public sealed class ProbeSettings : ScriptableObject
{
    public int level = 3;
    public ProbeMode mode;
    public string type = "";
}

public static class TwinA
{
    /// <summary>
    /// Shares its simple name with the class in TwinB, so only the declaring type tells them apart.
    /// </summary>
    public sealed class Twin : MonoBehaviour
    {
    }
}

public static class TwinB
{
    public sealed class Twin : MonoBehaviour
    {
    }
}

/// <summary>
/// Logs its hooks as "label.Hook" into the running test's log; on the frames it is given it instantiates a
/// template, destroys an object or activates one, so a table can drive a content scene through a frame's changes.
/// </summary>
public class LifecycleProbe : MonoBehaviour
{
    /// <summary>
    /// Has no initialiser because one on a ThreadStatic field runs for a single thread only; the
    /// Log getter creates the list on first use in each thread.
    /// </summary>
    [ThreadStatic] private static List<string>? log;

    public string label = "?";
    public GameObject? spawn;
    public int spawnOnFrame = -1;
    public GameObject? destroy;
    public int destroyOnFrame = -1;
    public bool keepAcrossLoads;

    public static List<string> Log => log ??= new();

    protected override void Awake()
    {
        Log.Add(label + ".Awake");
        if (keepAcrossLoads) DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => Log.Add(label + ".OnEnable");
    protected override void Start() => Log.Add(label + ".Start");

    protected override void Update()
    {
        Log.Add(label + ".Update");
        if (Time.frameCount == spawnOnFrame && spawn != null)
        {
            Instantiate(spawn);
            // Logged after Instantiate returns, so whatever the clone logs during that call comes
            // before this entry.
            Log.Add(label + ".spawned");
        }
        if (Time.frameCount == destroyOnFrame && destroy != null) Destroy(destroy);
    }

    protected override void LateUpdate() => Log.Add(label + ".LateUpdate");
    protected override void OnDisable() => Log.Add(label + ".OnDisable");
    protected override void OnDestroy() => Log.Add(label + ".OnDestroy");
}

[DefaultExecutionOrder(-10)]
public sealed class EarlyLifecycleProbe : LifecycleProbe
{
}
