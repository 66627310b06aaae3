/*
 * Runs each named case against content files on disk and a headless host, then compares the
 * complete hook log with one expected string. A case holds the objects of scene 0, optionally
 * those of scene 1, and a delegate that loads, steps and changes things. Probes append to the
 * static LifecycleProbe.Log while Mark puts the test's own entries between theirs. The theory
 * clears the log, runs the delegate and joins the entries with spaces.
 */
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.content;

/// <summary>
/// The hook order for objects built from content files, as a table: each case is a scene (and templates), the
/// steps a test takes, and the hook calls those must produce. "|text" marks where the test stepped in.
/// </summary>
public class ContentLifecycleTests
{
    /// <summary>
    /// The list order gives the build index: "main" is loaded as 0 and "next" as 1.
    /// </summary>
    private const string Build = """{ "scenes": ["main", "next"] }""";

    /// <summary>
    /// The text in more is pasted straight after the label, so it has to bring its own leading
    /// comma, as in ", \"enabled\": false".
    /// </summary>
    private static string Probe(string label, string more = "") => $$"""{ "type": "LifecycleProbe", "label": "{{label}}"{{more}} }""";

    /// <summary>
    /// The "asleep" probe sits on an inactive child, so a hook of it appearing in the log would
    /// fail the spawning case.
    /// </summary>
    private const string Thing = """
        { "name": "Thing", "components": [ { "type": "LifecycleProbe", "label": "t" } ],
          "children": [ { "name": "Asleep", "active": false, "components": [ { "type": "LifecycleProbe", "label": "asleep" } ] } ] }
        """;

    private sealed record Case(string Objects, Action<HeadlessHost> Run, string Expected, string NextObjects = "[]");

    /// <summary>
    /// Single throws when the label is missing or carried twice, so labels must stay unique among
    /// the objects alive at that moment.
    /// </summary>
    private static LifecycleProbe Labelled(string label)
        => Object.FindObjectsOfType<LifecycleProbe>(includeInactive: true).Single(p => p.label == label);

    private static void Mark(string text) => LifecycleProbe.Log.Add("|" + text);

    /// <summary>
    /// The key is both the name the test runner shows and the lookup key. A repeated key would
    /// replace the earlier case without an error, because the initialiser assigns through the
    /// indexer.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a load builds everything, then wakes by execution order and file order; inactive objects and disabled components wait"] = new(
            $$"""
            [ { "name": "A", "components": [ {{Probe("a")}} ] },
              { "name": "B", "active": false, "components": [ {{Probe("b")}} ], "children": [ { "name": "C", "components": [ {{Probe("c")}} ] } ] },
              { "name": "D", "components": [ {{Probe("d", ", \"enabled\": false")}} ] },
              { "name": "E", "components": [ { "type": "EarlyLifecycleProbe", "label": "early" } ] } ]
            """,
            host =>
            {
                // E is last in the file yet its probe wakes first. D's disabled component still
                // gets Awake, but no OnEnable, Start or Update, and neither b nor c is logged.
                host.LoadScene(0);
                Mark("frame");
                host.Step();
            },
            "early.Awake early.OnEnable a.Awake a.OnEnable d.Awake |frame early.Start a.Start early.Update a.Update early.LateUpdate a.LateUpdate"),

        ["an inactive object from the file wakes with its children on activation and starts in the next frame"] = new(
            $$"""
            [ { "name": "B", "active": false, "components": [ {{Probe("b")}} ],
                "children": [ { "name": "C", "components": [ {{Probe("c")}} ] }, { "name": "Off", "active": false, "components": [ {{Probe("off")}} ] } ] } ]
            """,
            host =>
            {
                // The load and the first frame log nothing here, so the expected text begins at
                // the "|activate" mark.
                host.LoadScene(0);
                host.Step();
                Mark("activate");
                Labelled("b").gameObject.SetActive(true); // Find sees active objects only
                Mark("frame");
                host.Step();
            },
            "|activate b.Awake b.OnEnable c.Awake c.OnEnable |frame b.Start c.Start b.Update c.Update b.LateUpdate c.LateUpdate"),

        ["a component disabled in the file gets OnEnable and Start when enabled, never a second Awake"] = new(
            $$"""[ { "name": "D", "components": [ {{Probe("d", ", \"enabled\": false")}} ] } ]""",
            host =>
            {
                host.LoadScene(0);
                host.Step();
                Mark("enable");
                GameObject.Find("D")!.GetComponent<LifecycleProbe>()!.enabled = true;
                host.Step();
            },
            "d.Awake |enable d.OnEnable d.Start d.Update d.LateUpdate"),

        ["a template instantiated during Update wakes inside the call, its inactive part stays asleep, and it starts in the next frame"] = new(
            $$"""[ { "name": "A", "components": [ {{Probe("a", ", \"spawn\": \"@Templates/Thing\", \"spawnOnFrame\": 2")}} ] } ]""",
            host =>
            {
                host.LoadScene(0);
                // Frame 1 is a's Start, Update and LateUpdate. In frame 2 the spawn puts t.Awake
                // and t.OnEnable between a.Update and a.spawned. Frame 3 opens with t.Start, and
                // from then on both probes update.
                host.Step(3);
            },
            "a.Awake a.OnEnable a.Start a.Update a.LateUpdate a.Update t.Awake t.OnEnable a.spawned a.LateUpdate t.Start a.Update t.Update a.LateUpdate t.LateUpdate"),

        ["destroying a loaded tree during Update finishes the frame, then disables every awake part top down and destroys them bottom up"] = new(
            $$"""
            [ { "name": "A", "components": [ {{Probe("a", ", \"destroy\": \"#P\", \"destroyOnFrame\": 1")}} ] },
              { "name": "P", "components": [ {{Probe("p")}} ],
                "children": [ { "name": "Q", "components": [ {{Probe("q")}} ] }, { "name": "R", "active": false, "components": [ {{Probe("r")}} ] } ] } ]
            """,
            host =>
            {
                host.LoadScene(0);
                Mark("frame");
                // P and Q still get their Update and LateUpdate in this frame. Then OnDisable runs
                // p, q and OnDestroy runs q, p; R was never awake, so r gets neither.
                host.Step();
                Mark(GameObject.Find("P") == null ? "gone" : "still there");
                host.Step();
            },
            "a.Awake a.OnEnable p.Awake p.OnEnable q.Awake q.OnEnable |frame a.Start p.Start q.Start a.Update p.Update q.Update "
            + "a.LateUpdate p.LateUpdate q.LateUpdate p.OnDisable q.OnDisable q.OnDestroy p.OnDestroy |gone a.Update a.LateUpdate"),

        ["loading the next scene destroys the old objects before the new ones wake; an object kept across loads gets no hooks"] = new(
            $$"""
            [ { "name": "A", "components": [ {{Probe("a")}} ] },
              { "name": "K", "components": [ {{Probe("kept", ", \"keepAcrossLoads\": true")}} ] } ]
            """,
            host =>
            {
                host.LoadScene(0);
                host.Step();
                Mark("load");
                // Unlike host.LoadScene, this takes effect at the end of the next Step: a and kept
                // finish that frame first, then a is destroyed and n wakes. n.Start waits for the
                // Step after it.
                SceneManager.LoadScene(1);
                host.Step();
                Mark("loaded");
                host.Step();
            },
            "a.Awake a.OnEnable kept.Awake kept.OnEnable a.Start kept.Start a.Update kept.Update a.LateUpdate kept.LateUpdate "
            + "|load a.Update kept.Update a.LateUpdate kept.LateUpdate a.OnDisable a.OnDestroy n.Awake n.OnEnable "
            + "|loaded n.Start kept.Update n.Update kept.LateUpdate n.LateUpdate",
            NextObjects: $$"""[ { "name": "N", "components": [ {{Probe("n")}} ] } ]"""),
    };

    /// <summary>
    /// Case is private, so this public member can't expose it; the names travel instead and the
    /// test looks the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HooksOfContentObjectsRunInTheDocumentedOrder(string name)
    {
        var c = Cases[name];
        using var folder = new ContentFolder(
            ("build.json", Build),
            ("scenes/main.json", $$"""{ "objects": {{c.Objects}} }"""),
            ("scenes/next.json", $$"""{ "objects": {{c.NextObjects}} }"""),
            ("Templates/Thing.json", Thing));
        // Declared after the folder and therefore disposed before it, while the files still exist.
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, folder.Root);
        // The log is static and still holds what an earlier case wrote.
        LifecycleProbe.Log.Clear();
        c.Run(host);
        // Comparing the joined log catches an extra or missing hook as well as a wrong order.
        Assert.Equal(c.Expected, string.Join(' ', LifecycleProbe.Log));
    }
}
