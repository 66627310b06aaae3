/*
 * Runs small scenarios against a headless world and compares the hook calls they cause with an
 * expected string. The components append entries to one static log, and Mark puts a "|" entry
 * between them to show which action caused which hooks. The Cases table pairs each scenario with
 * its expected log, and the theory runs one entry at a time by name. The log must be set before a
 * scenario runs, since hooks can fire as soon as a component is added.
 */
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

/// <summary>The order of the component hooks, as a table of scenarios and the hook calls each must produce.</summary>
public class LifecycleTests
{
    /// <summary>Logs its hooks as "label.Hook" into the running case's log.</summary>
    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Static so that the hooks and Mark can reach it without being handed it, and per thread
        /// so that cases on different threads do not mix their entries. It must be set on the
        /// thread that runs the case.
        /// </summary>
        [ThreadStatic] public static List<string>? Log;
        [ThreadStatic] public static string? NextLabel;

        /// <summary>
        /// Taken from NextLabel during construction, because Awake can run inside AddComponent and
        /// an assignment after that call would come too late for its log entry.
        /// </summary>
        public string label = NextLabel ?? "?";
        public Action<Recorder>? onUpdate;

        protected override void Awake() => Log!.Add(label + ".Awake");
        protected override void OnEnable() => Log!.Add(label + ".OnEnable");
        protected override void Start() => Log!.Add(label + ".Start");

        protected override void Update()
        {
            Log!.Add(label + ".Update");
            // Runs after the Update entry is logged, so whatever the callback causes appears
            // behind it.
            onUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Log!.Add(label + ".LateUpdate");
        protected override void OnDisable() => Log!.Add(label + ".OnDisable");
        protected override void OnDestroy() => Log!.Add(label + ".OnDestroy");
    }

    /// <summary>Awake disables the component, as code that waits for a signal does.</summary>
    private sealed class SelfDisabling : MonoBehaviour
    {
        protected override void Awake()
        {
            Recorder.Log!.Add("s.Awake");
            // Set while Awake is still running, so OnEnable has not been called yet and must be
            // held back until something enables the component again.
            enabled = false;
        }

        protected override void OnEnable() => Recorder.Log!.Add("s.OnEnable");
        protected override void Start() => Recorder.Log!.Add("s.Start");
    }

    /// <summary>Awake removes its own object, as a second singleton does.</summary>
    private sealed class SelfDestroying : MonoBehaviour
    {
        protected override void Awake()
        {
            Recorder.Log!.Add("s.Awake");
            // The object is only marked here; OnDestroy follows later, and OnEnable, Start and
            // Update must not run in between.
            Destroy(gameObject);
        }

        protected override void OnEnable() => Recorder.Log!.Add("s.OnEnable");
        protected override void Start() => Recorder.Log!.Add("s.Start");
        protected override void Update() => Recorder.Log!.Add("s.Update");
        protected override void OnDestroy() => Recorder.Log!.Add("s.OnDestroy");
    }

    /// <summary>
    /// The negative order puts this component ahead of the unmarked Recorder in Start, Update and
    /// built Awake. It logs neither OnEnable nor LateUpdate, so those are absent from the expected
    /// strings.
    /// </summary>
    [DefaultExecutionOrder(-5)]
    private sealed class EarlyRecorder : MonoBehaviour
    {
        protected override void Awake() => Recorder.Log!.Add("early.Awake");
        protected override void Start() => Recorder.Log!.Add("early.Start");
        protected override void Update() => Recorder.Log!.Add("early.Update");
    }

    private static Recorder Add(GameObject go, string label)
    {
        Recorder.NextLabel = label;
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// The bar sets marks apart from hook entries; it is part of the text that gets compared.
    /// </summary>
    private static void Mark(string text) => Recorder.Log!.Add("|" + text);

    /// <summary>
    /// Maps a case name to its scenario and the log entries joined by single spaces. Timing matters
    /// within a scenario: an entry ahead of a mark was caused before that point.
    /// </summary>
    private static readonly Dictionary<string, (Action<HeadlessHost> Run, string Expected)> Cases = new()
    {
        ["added to an active object: Awake and OnEnable at once, Start before the first Update"] = (host =>
        {
            Add(new GameObject("a"), "a");
            Mark("step");
            host.Step(2);
        }, "a.Awake a.OnEnable |step a.Start a.Update a.LateUpdate a.Update a.LateUpdate"),

        ["added to an inactive object: nothing until its first activation"] = (host =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            Add(go, "a");
            // A frame passes while the object is inactive, and nothing may be logged ahead of the
            // mark.
            host.Step();
            Mark("activate");
            go.SetActive(true);
            host.Step();
        }, "|activate a.Awake a.OnEnable a.Start a.Update a.LateUpdate"),

        ["a child under an inactive parent wakes when the parent activates"] = (host =>
        {
            var parent = new GameObject("p");
            parent.SetActive(false);
            var child = new GameObject("c");
            // The child itself stays active; only its parent holds it back, so the component added
            // next does not wake yet.
            child.transform.SetParent(parent.transform);
            Add(child, "c");
            Mark("activate");
            parent.SetActive(true);
        }, "|activate c.Awake c.OnEnable"),

        ["parenting an active object under an inactive one disables it"] = (host =>
        {
            var parent = new GameObject("p");
            parent.SetActive(false);
            var child = new GameObject("c");
            Add(child, "c");
            // SetParent must call OnDisable by itself, since no frame is stepped here.
            child.transform.SetParent(parent.transform);
        }, "c.Awake c.OnEnable c.OnDisable"),

        ["enable toggles call OnEnable and OnDisable, never Awake or Start again"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            host.Step();
            Mark("off");
            a.enabled = false;
            // Repeats the same value on purpose: it is no change, so OnDisable appears only once.
            a.enabled = false;
            host.Step();
            Mark("on");
            a.enabled = true;
            host.Step();
        }, "a.Awake a.OnEnable a.Start a.Update a.LateUpdate |off a.OnDisable |on a.OnEnable a.Update a.LateUpdate"),

        ["a component disabled before its first frame starts only once enabled"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            // OnEnable has already run inside AddComponent, so this logs OnDisable; Start stays
            // pending through the disabled frame and runs after the second OnEnable.
            a.enabled = false;
            host.Step();
            Mark("on");
            a.enabled = true;
            host.Step();
        }, "a.Awake a.OnEnable a.OnDisable |on a.OnEnable a.Start a.Update a.LateUpdate"),

        ["Awake that disables its component skips OnEnable and Start"] = (host =>
        {
            var go = new GameObject("s");
            var s = go.AddComponent<SelfDisabling>();
            host.Step();
            Mark("on");
            // Awake is not repeated. OnEnable runs now, and Start waits for the next frame.
            s.enabled = true;
            host.Step();
        }, "s.Awake |on s.OnEnable s.Start"),

        ["deactivating a parent disables the whole active hierarchy, reactivating enables it"] = (host =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            var grandchild = new GameObject("g");
            grandchild.transform.SetParent(child.transform);
            Add(parent, "p");
            Add(child, "c");
            Add(grandchild, "g");
            // Switched off on its own, the grandchild stays inactive when its parents come back,
            // so no g entry follows "|off" or "|on".
            grandchild.SetActive(false);
            Mark("off");
            parent.SetActive(false);
            Mark("on");
            parent.SetActive(true);
        }, "p.Awake p.OnEnable c.Awake c.OnEnable g.Awake g.OnEnable g.OnDisable |off p.OnDisable c.OnDisable |on p.OnEnable c.OnEnable"),

        ["a component added during Update starts and updates in the next frame"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            a.onUpdate = self =>
            {
                // Clears the callback so that the second frame does not add another component.
                self.onUpdate = null;
                // Awake and OnEnable of b run inside a's Update, but b joins the frame's hooks
                // only in the next frame, so the first frame has no b.LateUpdate.
                Add(self.gameObject, "b");
            };
            host.Step(2);
        }, "a.Awake a.OnEnable a.Start a.Update b.Awake b.OnEnable a.LateUpdate b.Start a.Update b.Update a.LateUpdate b.LateUpdate"),

        ["Destroy takes effect at the end of the frame; others still update in that frame"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            var b = Add(new GameObject("b"), "b");
            host.Step();
            a.onUpdate = self =>
            {
                self.onUpdate = null;
                Object.Destroy(b.gameObject);
                // The overloaded null check still counts b as alive here, because Destroy waits
                // for the end of the frame. After Step the same check gives "gone", although the
                // variable still holds a reference.
                Mark(b == null ? "gone" : "still there");
            };
            host.Step();
            Mark(b == null ? "gone" : "still there");
            host.Step();
        }, "a.Awake a.OnEnable b.Awake b.OnEnable a.Start b.Start a.Update b.Update a.LateUpdate b.LateUpdate "
            + "a.Update |still there b.Update a.LateUpdate b.LateUpdate b.OnDisable b.OnDestroy |gone a.Update a.LateUpdate"),

        ["DestroyImmediate runs OnDisable and OnDestroy before returning"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            Object.DestroyImmediate(a.gameObject);
            // Tests the null comparison and the bool conversion together, as both must report a
            // destroyed component.
            Mark(a == null && !a ? "gone" : "still there");
            host.Step();
        }, "a.Awake a.OnEnable a.OnDisable a.OnDestroy |gone"),

        ["destroying one component leaves its object and siblings running"] = (host =>
        {
            var go = new GameObject("a");
            var a = Add(go, "a");
            Add(go, "b");
            // Passes the component and not its object, so b must keep running. Destroyed before
            // the first frame, a gets neither Start nor Update, yet OnDisable and OnDestroy run at
            // the frame's end.
            Object.Destroy(a);
            host.Step();
            Mark(go != null && go.GetComponent<Recorder>()!.label == "b" ? "b remains" : "wrong");
        }, "a.Awake a.OnEnable b.Awake b.OnEnable b.Start b.Update b.LateUpdate a.OnDisable a.OnDestroy |b remains"),

        ["an object that destroys itself while it is created runs no later hook, nor do the components created after it"] = (host =>
        {
            var world = World.Current;
            // Inside a build Awake waits for EndBuild, so both components exist before the first
            // one destroys the object. Without it, s would wake before b was added.
            world.BeginBuild();
            var go = new GameObject("s");
            go.AddComponent<SelfDestroying>();
            Add(go, "b");
            // Wakes s, which destroys the object, so b must not wake after it. As s was never
            // enabled, it gets OnDestroy without OnDisable.
            world.EndBuild();
            host.Step();
            Mark(go == null ? "gone" : "still there");
        }, "s.Awake s.OnDestroy |gone"),

        ["a never-awake component is destroyed without hooks"] = (host =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            Add(go, "a");
            // The component never woke, so it has no OnDisable or OnDestroy to match, and the
            // expected log is empty.
            Object.DestroyImmediate(go);
        }, ""),

        ["Destroy with a delay waits that much engine time"] = (host =>
        {
            var a = Add(new GameObject("a"), "a");
            // At 1/60 s a frame, three frames make 0.05 s, short of the delay; the fourth reaches
            // about 0.067 s, and the object goes at the end of that frame.
            Object.Destroy(a.gameObject, 0.06f);
            host.Step(3);
            Mark(a == null ? "gone" : "still there");
            host.Step();
            Mark(a == null ? "gone" : "still there");
        }, "a.Awake a.OnEnable a.Start a.Update a.LateUpdate a.Update a.LateUpdate a.Update a.LateUpdate |still there a.Update a.LateUpdate a.OnDisable a.OnDestroy |gone"),

        ["Start and Update follow the execution order, then the creation order"] = (host =>
        {
            Add(new GameObject("a"), "a");
            // Made between a and b. Outside a build Awake runs on adding, so early.Awake stays in
            // the middle, while its Start and Update move to the front.
            new GameObject("e").AddComponent<EarlyRecorder>();
            Add(new GameObject("b"), "b");
            Mark("step");
            host.Step();
        }, "a.Awake a.OnEnable early.Awake b.Awake b.OnEnable |step early.Start a.Start b.Start early.Update a.Update b.Update a.LateUpdate b.LateUpdate"),

        ["Awake inside a build follows the execution order, then the creation order"] = (host =>
        {
            // Holds Awake back until EndBuild, where the waiting components are sorted; that is
            // why nothing precedes "|built".
            host.World.BeginBuild();
            Add(new GameObject("a"), "a");
            new GameObject("e").AddComponent<EarlyRecorder>();
            Mark("built");
            host.World.EndBuild();
        }, "|built early.Awake a.Awake a.OnEnable"),
    };

    /// <summary>
    /// Hands over only the names. The scenarios are delegates, so the test looks them up in Cases
    /// itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HooksRunInTheDocumentedOrder(string name)
    {
        using var host = new HeadlessHost();
        Recorder.Log = new List<string>();
        var (run, expected) = Cases[name];
        run(host);
        Assert.Equal(expected, string.Join(' ', Recorder.Log));
    }
}
