/*
 * Takes the content store from JSON text to live objects and checks values, references, listeners,
 * templates, settings assets, sprites and the errors for broken input. Most tests write a folder
 * with Scene, attach a store to a new host, load scene 0 and read the result back through
 * GameObject.Find or Resources.Load. Work done ahead of a load goes through Prefetch,
 * BuildTemplatesAhead and the store's Preparation. ContentProbe.Awakened is static, so tests that
 * read it clear it before the step they measure. Folders are declared before hosts, which makes
 * the hosts go first on dispose.
 */
using System.Numerics;
using System.Text.Json;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.content;

public class ContentStoreTests
{
    /// <summary>
    /// Layers are written here by index and used in scenes by name: "Wreckage" reads back as 9, and
    /// a mask of both names has bits 8 and 9 set. The error tests count on "Lava", "Nowhere" and
    /// "Villain" being absent.
    /// </summary>
    private const string Build = """
        { "scenes": ["main"], "layers": { "8": "Safe Area", "9": "Wreckage" }, "tags": ["Crew"] }
        """;

    /// <summary>
    /// The caller owns the returned host. No scene is loaded yet, so a test can still clear
    /// ContentProbe.Awakened before it calls LoadScene(0).
    /// </summary>
    private static HeadlessHost Host(ContentFolder folder)
    {
        var host = new HeadlessHost();
        ContentStore.Attach(host.World, folder.Root);
        return host;
    }

    /// <summary>
    /// The objects text is pasted in unchecked, so a fragment with unclosed brackets makes the
    /// whole scene file malformed, which one of the error cases needs. Extra files are written
    /// last, and one with the same path would overwrite the earlier file.
    /// </summary>
    private static ContentFolder Scene(string objects, params (string, string)[] more)
        => new([("build.json", Build), ("scenes/main.json", $$"""{ "objects": {{objects}} }"""), .. more]);

    [Fact]
    public void SceneSetsEveryKindOfValue()
    {
        using var folder = Scene("""
            [ { "name": "A", "tag": "Crew", "layer": "Wreckage", "active": true,
                "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "ContentProbe", "count": 4, "speed": 1.5, "flag": true, "label": "a", "mode": "Busy",
                  "offset": [1, 0, -1], "turn": [0, 180, 0], "tint": "#FF000080", "mask": ["Safe Area", "Wreckage"],
                  "guid": "0f8fad5b-d9cb-469f-a165-70867728950e", "numbers": [1, 2, 3], "names": ["x", "y"],
                  "stats": { "count": 7 }, "statsList": [ { "label": "p" }, { "count": 2, "owner": "#A" } ],
                  "weights": { "b": 2, "a": 1 }, "byMode": { "Done": "#A", "Idle": null },
                  "secret": 0.25, "baseSecret": 9, "enabled": false } ] } ]
            """);
        using var host = Host(folder);
        host.LoadScene(0);
        var go = GameObject.Find("A")!;
        var p = go.GetComponent<ContentProbe>()!;
        Assert.Equal(("Crew", 9), (go.tag, go.layer));
        Assert.Equal(8, host.World.Layers.IndexOf("Safe Area"));
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
        // A turn of 90 degrees about Y carries forward from +Z to +X. The comparison is to four
        // decimals because the angle goes through floating-point rotation.
        Assert.Equal(1f, go.transform.forward.X, 4);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal((4, 1.5f, true, "a", ProbeMode.Busy), (p.count, p.speed, p.flag, p.label, p.mode));
        Assert.Equal(new Vector3(1, 0, -1), p.offset);
        // Half a turn about Y sends +Z to -Z, so the Z of the turned unit vector is -1.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, p.turn).Z, 4);
        // The hex digits are read as red, green, blue, alpha: FF gives 1, and the final 80 is 128,
        // hence an alpha of 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        // Each layer name adds the bit of its index: 256 for 8 and 512 for 9, together 768.
        Assert.Equal((1 << 8) | (1 << 9), p.mask.value);
        Assert.Equal(Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"), p.guid);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["x", "y"], p.names);
        // The file sets just the count of stats, so the label "x" is the value a new ProbeStats
        // starts with. In the same way the first list entry below gets its count of 1 from the
        // default.
        Assert.Equal((7, "x"), (p.stats.count, p.stats.label));
        Assert.Equal(("p", 1), (p.statsList[0].label, p.statsList[0].count));
        // "#A" names an object, yet the field receives the ContentProbe on it: the type of the
        // field decides what a path resolves to.
        Assert.Same(p, p.statsList[1].owner);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, p.weights);
        // Keys keep the file's order, Done before Idle, and a null value still makes an entry.
        Assert.Equal([ProbeMode.Done, ProbeMode.Idle], p.byMode.Keys);
        Assert.Same(p, p.byMode[ProbeMode.Done]);
        Assert.Equal((0.25f, 9), (p.Secret, p.BaseSecret));
        Assert.False(p.enabled);
        // The scene gives no peer, so no probe can have seen one in Awake.
        Assert.Empty(ContentProbeAwakeLabels(host));
    }

    /// <summary>
    /// Relies on the flag a probe records for whether its peer was set when Awake ran; inactive
    /// objects are searched too.
    /// </summary>
    private static List<string> ContentProbeAwakeLabels(HeadlessHost host) =>
        Object.FindObjectsOfType<ContentProbe>(includeInactive: true).Where(p => p.peerSetAtAwake).Select(p => p.label).ToList();

    [Fact]
    public void ValuesSetOftenLandAsWellAsTheFirstOnes()
    {
        // A member set often stops going through reflection: objects set through the members' own setters must read
        // as set through reflection, private, inherited, engine-property and nested members included.
        var objects = string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""
            { "name": "P{{i}}", "components": [ { "type": "ContentProbe", "count": {{i}}, "speed": 1.5, "label": "a{{i}}", "mode": "Busy",
                "offset": [1, 0, -1], "numbers": [1, 2, {{i}}], "stats": { "count": {{i}} }, "secret": 0.25, "baseSecret": {{i}} },
              { "type": "BoxCollider", "size": [{{i}}, 1, 1] } ] }
            """));
        using var folder = Scene("[" + objects + "]");
        using var host = Host(folder);
        host.LoadScene(0);
        AssertLanded();
        // Forces the switch that repeated setting would bring, for a component, a nested value
        // kind and an engine kind, so the second load sets these members the other way and must
        // pass the same checks.
        foreach (var kind in new[] { typeof(ContentProbe), typeof(ProbeStats), typeof(BoxCollider) })
            foreach (var member in DesignerFields.Of(kind).Values) member.CompileNow();
        host.LoadScene(0);
        AssertLanded();
    }

    /// <summary>
    /// The index i is woven into most values, so one that lands on the wrong object shows up. P7,
    /// for example, must have label "a7", numbers 1, 2, 7, a nested count of 7 and a collider size
    /// of (7, 1, 1).
    /// </summary>
    private static void AssertLanded()
    {
        for (int i = 0; i < 40; i++)
        {
            var go = GameObject.Find("P" + i)!;
            var p = go.GetComponent<ContentProbe>()!;
            Assert.Equal((i, 1.5f, "a" + i, ProbeMode.Busy, new Vector3(1, 0, -1), i, 0.25f, i),
                (p.count, p.speed, p.label, p.mode, p.offset, p.stats.count, p.Secret, p.BaseSecret));
            Assert.Equal(new[] { 1, 2, i }, p.numbers);
            Assert.Equal(new Vector3(i, 1, 1), go.GetComponent<BoxCollider>()!.size);
        }
    }

    [Fact]
    public void ReferencesAreSetBeforeAnyAwakeAndAwakeFollowsExecutionOrderThenFileOrder()
    {
        // A points forward to B and B points back to A, so neither reference can be resolved until
        // both objects exist. The scene also mixes the spellings: a bare path, a path with a
        // component kind after the colon, and an object with a "ref" key, which takes the path
        // without "#".
        using var folder = Scene("""
            [ { "name": "A", "components": [ { "type": "ContentProbe", "label": "a", "peer": "#Town/B", "other": "#Town",
                                               "otherTransform": { "ref": "Town/B" } } ] },
              { "name": "Town", "children": [ { "name": "B", "components": [ { "type": "ContentProbe", "label": "b", "peer": "#A:ContentProbe" } ] } ] },
              { "name": "Early", "components": [ { "type": "EarlyProbe" } ] } ]
            """);
        using var host = Host(folder);
        ContentProbe.Awakened.Clear();
        host.LoadScene(0);
        // EarlyProbe stands last in the file but comes first by execution order; a and b follow in
        // file order, with b found inside Town.
        Assert.Equal(["early", "a", "b"], ContentProbe.Awakened);
        var a = GameObject.Find("A")!.GetComponent<ContentProbe>()!;
        var b = GameObject.Find("B")!.GetComponent<ContentProbe>()!;
        Assert.True(a.peerSetAtAwake && b.peerSetAtAwake);
        Assert.Same(b, a.peer);
        Assert.Same(a, b.peer);
        // The same path style gives the GameObject here, because other is a GameObject field, and
        // B's Transform in the next check.
        Assert.Same(GameObject.Find("Town"), a.other);
        Assert.Same(b.transform, a.otherTransform);
    }

    [Fact]
    public void BoundListenersRunInOrderBeforeCodeListeners()
    {
        // Listeners may name a component's method, a GameObject's method such as SetActive, or a
        // property: "enabled" with an argument sets it. The calls on B alternate with one on A,
        // and the last two switch B's object and component off.
        using var folder = Scene("""
            [ { "name": "A", "components": [ { "type": "ContentProbe",
                  "onPing": [ { "target": "#B:ContentProbe", "method": "Hit" }, { "target": "#A:ContentProbe", "method": "HitWith", "argument": 5 },
                              { "target": "#B:ContentProbe", "method": "Tally" },
                              { "target": "#B", "method": "SetActive", "argument": false }, { "target": "#B:ContentProbe", "method": "enabled", "argument": false } ],
                  "onValue": [ { "target": "#A:ContentProbe", "method": "HitWith" }, { "target": "#A:ContentProbe", "method": "Named", "argument": "k" } ] } ] },
              { "name": "B", "components": [ { "type": "ContentProbe" } ] } ]
            """);
        using var host = Host(folder);
        host.LoadScene(0);
        var a = GameObject.Find("A")!.GetComponent<ContentProbe>()!;
        var b = GameObject.Find("B")!;
        a.onPing.Invoke();
        // HitWith gets the 5 written in the file. "code" comes from a listener that is not in the
        // file, and it must be logged after the bound ones.
        Assert.Equal(["HitWith 5", "code"], a.calls);
        Assert.Equal(["Hit", "Tally"], b.GetComponent<ContentProbe>()!.calls);
        Assert.False(b.activeSelf);
        Assert.False(b.GetComponent<ContentProbe>()!.enabled);
        // Cleared so that the next check sees just the calls made through onValue.
        a.calls.Clear();
        a.onValue.Invoke(3);
        // The HitWith listener has no argument in the file, so it receives the event's own 3;
        // Named has a fixed "k" and gets that instead.
        Assert.Equal(["HitWith 3", "Named k"], a.calls);
    }

    /// <summary>
    /// The root refers to its inactive child and the child refers back, so a copy has to redirect
    /// references both ways. The numbers and points are mutable values that copies must not share.
    /// Paths start at the template's own root, "#Thing".
    /// </summary>
    private const string Template = """
        { "name": "Thing", "components": [ { "type": "ContentProbe", "label": "t", "other": "#Thing/Part", "numbers": [1],
                                             "points": [ { "name": "a", "at": [1, 2, 3] } ],
                                             "onPing": [ { "target": "#Thing/Part:ContentProbe", "method": "Hit" } ] } ],
          "children": [ { "name": "Part", "active": false, "components": [ { "type": "ContentProbe", "label": "part", "peer": "#Thing" } ] } ] }
        """;

    [Fact]
    public void TemplatesLoadOnceAndEveryInstanceIsAFreshTreeFromTheData()
    {
        using var folder = Scene("[]", ("Templates/Thing.json", Template));
        using var host = Host(folder);
        host.LoadScene(0);
        ContentProbe.Awakened.Clear();
        var template = Resources.Load<GameObject>("Templates/Thing")!;
        Assert.True(template.IsTemplate);
        Assert.Same(template, Resources.Load<GameObject>("Templates/Thing"));
        // Asking for a component kind returns the one on the same cached template and does not
        // build a second tree.
        Assert.Same(template.GetComponent<ContentProbe>(), Resources.Load<ContentProbe>("Templates/Thing"));
        // A template stays out of searches, even those that include inactive objects, and its
        // components do not wake.
        Assert.Empty(Object.FindObjectsOfType<ContentProbe>(includeInactive: true));
        Assert.Empty(ContentProbe.Awakened);
        // A name with no file behind it gives null, whereas a file that exists but is broken
        // throws.
        Assert.Null(Resources.Load<GameObject>("Templates/Missing"));

        // Changes the live template on purpose: its numbers become 1, 99 and its point moves to
        // zero. The copy made next must still show [1] and (1, 2, 3), which proves that instances
        // come from the file's data and not from the template's current fields.
        template.GetComponent<ContentProbe>()!.numbers.Add(99);
        template.GetComponent<ContentProbe>()!.points[0].at = Vector3.Zero;
        // Instantiating through a component copies the whole tree and returns the matching
        // component of the copy.
        var copy = Object.Instantiate(Resources.Load<ContentProbe>("Templates/Thing")!, new Vector3(5, 0, 0), Quaternion.Identity);
        // Just the root wakes, since Part is inactive in the template.
        Assert.Equal(["t"], ContentProbe.Awakened);
        Assert.Equal("Thing(Clone)", copy.name);
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);
        Assert.Equal([1], copy.numbers);
        Assert.Equal(("a", new Vector3(1, 2, 3)), (copy.points[0].name, copy.points[0].at));
        Assert.NotSame(copy.points[0], Object.Instantiate(Resources.Load<ContentProbe>("Templates/Thing")!).points[0]);
        var part = copy.transform.Find("Part")!.gameObject;
        // The reference was written as "#Thing/Part". It must reach this copy's own Part, although
        // the copy is now called "Thing(Clone)".
        Assert.Same(part, copy.other);
        Assert.Same(copy, part.GetComponent<ContentProbe>()!.peer);
        Assert.False(part.activeSelf);
        copy.onPing.Invoke();
        // The bound listener calls the copy's Part even though that object is inactive, and the
        // template's Part must receive nothing.
        Assert.Equal(["Hit"], part.GetComponent<ContentProbe>()!.calls);
        Assert.Empty(template.transform.Find("Part")!.GetComponent<ContentProbe>()!.calls);
    }

    [Fact]
    public void ScenePathsReachIntoTemplateCopiesAndOverridesChangeTheirOwnCopy()
    {
        // Two copies of one name under one parent: a reference into either is refused, an override changes its own.
        using var folder = Scene("""
            [ { "name": "Yard", "children": [
                { "template": "Templates/Thing", "name": "Twin" },
                { "template": "Templates/Thing", "name": "Twin", "overrides": { "Part": { "active": true } } },
                { "template": "Templates/Thing", "name": "Solo" } ] },
              { "name": "Watcher", "components": [ { "type": "ContentProbe", "other": "#Yard/Solo/Part", "peer": "#Yard/Solo/Part:ContentProbe" } ] } ]
            """, ("Templates/Thing.json", Template));
        using var host = Host(folder);
        host.LoadScene(0);
        var yard = GameObject.Find("Yard")!.transform;
        var watcher = GameObject.Find("Watcher")!.GetComponent<ContentProbe>()!;
        // Children are taken by index because two of them share a name; 2 is Solo, the third in
        // the file.
        var soloPart = yard.GetChild(2).Find("Part")!.gameObject;
        Assert.Same(soloPart, watcher.other);
        Assert.Same(soloPart.GetComponent<ContentProbe>(), watcher.peer);
        // The first Twin keeps the template's inactive Part, while the override wakes the Part of
        // the second and leaves the first untouched.
        Assert.Equal((false, true), (yard.GetChild(0).Find("Part")!.gameObject.activeSelf, yard.GetChild(1).Find("Part")!.gameObject.activeSelf));

        // Twins alone are allowed, as the scene above shows. What fails here is the Watcher's
        // reference into them, which could mean either copy, so the load refuses to pick one.
        using var twins = Scene("""
            [ { "template": "Templates/Thing", "name": "Twin" }, { "template": "Templates/Thing", "name": "Twin" },
              { "name": "Watcher", "components": [ { "type": "ContentProbe", "other": "#Twin/Part" } ] } ]
            """, ("Templates/Thing.json", Template));
        using var second = Host(twins);
        Assert.Contains("several objects are at 'Twin/Part'", Assert.Throws<ContentException>(() => second.LoadScene(0)).Message);
    }

    // A host reads the content ahead while its window opens, and builds the templates ahead; either way a broken file,
    // unreadable or naming a kind there is not, is left for the load that uses it to report, and what was built ahead
    // is what the load places.
    [Theory]
    [InlineData(false, """{ "name": "Broken", """, "malformed JSON")]
    [InlineData(true, """{ "name": "Broken", """, "malformed JSON")]
    [InlineData(true, """{ "name": "Broken", "components": [ { "type": "NoSuchKind" } ] }""", "NoSuchKind")]
    public void WorkingAheadLeavesABrokenFileForItsLoadToReport(bool buildTemplates, string broken, string problem)
    {
        using var folder = Scene("""[ { "template": "Templates/Broken" }, { "template": "Templates/Thing" } ]""",
            ("Templates/Thing.json", Template), ("Templates/Broken.json", broken));
        // Attached by hand instead of through Host, because the work ahead is started on the store
        // itself.
        using var host = new HeadlessHost();
        var store = ContentStore.Attach(host.World, folder.Root);
        // Neither call may throw. An exception here would fail the test, since Assert.Throws
        // covers just the load that follows.
        if (buildTemplates) store.BuildTemplatesAhead(host.World);
        else store.Prefetch();
        var e = Assert.Throws<ContentException>(() => host.LoadScene(0));
        // The error names the template's file, not the scene that places it.
        Assert.Equal("Templates/Broken.json", e.File);
        Assert.Contains(problem, e.Message);

    }

    // A first load builds the templates its file places while the file is parsed on another thread. Whichever thread
    // gets there first, and whether the reading ahead has run at all, the load ends the same: the same objects, the
    // template the placement copied, the transforms and values (converted ahead or not), and a broken template reported
    // where it is placed. A "template" key that places nothing (here a component's field naming a resource) only has a
    // template built early.
    [Theory]
    [InlineData("inline")]
    [InlineData("stepped")]
    [InlineData("threads")]
    public void AFirstLoadBuildsItsTemplatesWhileItsFileIsReadAndEndsTheSame(string jobs)
    {
        // "template" plays two parts here: on the object Placed it places a copy, while inside a
        // component it is a plain field holding the resource.
        using var folder = Scene("""
            [ { "template": "Templates/Thing", "name": "Placed", "transform": { "position": [4, 0, 0] }, "components": [ { "type": "ContentProbe", "label": "over", "count": 2 } ] },
              { "name": "A", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "ContentProbe", "template": "@Templates/Thing", "label": "a", "count": 3,
                "offset": [1, 2, 3], "mode": "Busy", "tint": "#00FF00", "peer": "#Placed", "speed": 1.5 } ] },
              { "name": "C", "components": [ { "type": "ContentProbe", "template": "@Templates/Spare" } ] } ]
            """, ("Templates/Thing.json", Template), ("Templates/Spare.json", """{ "name": "Spare", "components": [ { "type": "ContentProbe", "label": "spare", "count": 4 } ] }"""));
        // Two ways to meet the broken file: an object placing it, and below, a component field
        // naming it. Both must end in the same error.
        using var broken = Scene("""[ { "name": "B" }, { "template": "Templates/Broken" } ]""", ("Templates/Broken.json", """{ "name": "Broken", """));
        using var brokenValue = Scene("""[ { "name": "B", "components": [ { "type": "ContentProbe", "template": "@Templates/Broken" } ] } ]""",
            ("Templates/Broken.json", """{ "name": "Broken", """));
        foreach (var content in new[] { folder, broken, brokenValue })
        {
            using var host = new HeadlessHost();
            var stepped = new SteppedJobs();
            // Any text other than "inline" or "stepped" selects the thread runner, so a new row
            // also needs an arm here.
            ContentStore.Attach(host.World, content.Root).Preparation = jobs switch
            {
                "inline" => InlineJobs.Instance,
                "stepped" => stepped,
                _ => ThreadJobs.Instance,
            };
            if (content != folder)
            {
                var e = Assert.Throws<ContentException>(() => host.LoadScene(0));
                Assert.Equal(("Templates/Broken.json", true), (e.File, e.Message.Contains("malformed JSON")));
                // B comes before or holds the failure, so finding nothing shows that the failed
                // load took back what it had begun.
                Assert.Null(GameObject.Find("B"));
                continue;
            }
            host.LoadScene(0);
            // The stepped jobs are run after the load has returned, so the load must have managed
            // without them, and work arriving this late must not change what the checks below see.
            // In the other two modes the store was not given this runner.
            stepped.RunAll();
            var template = Resources.Load<GameObject>("Templates/Thing");
            var a = GameObject.Find("A")!.GetComponent<ContentProbe>()!;
            // The field must hold the same template that Resources.Load returns, whichever thread
            // built it.
            Assert.Same(template, a.template);
            Assert.Equal(("a", 3, new Vector3(1, 2, 3), ProbeMode.Busy, new Color(0, 1, 0, 1), 1.5f), (a.label, a.count, a.offset, a.mode, a.tint, a.speed));
            Assert.Same(GameObject.Find("Placed")!.GetComponent<ContentProbe>(), a.peer);
            var (at, turn, size) = (a.transform.localPosition, a.transform.localRotation, a.transform.localScale);
            Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2), new Vector3(4, 0, 0)), (at, size, a.peer!.transform.localPosition));
            // A quaternion and its negation are the same rotation, so the sign of the dot product
            // is dropped and a size near 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, MathQ.Euler(0, 90, 0))) > 0.9999f, $"rotation {turn}");
            // The placement's component entry changes the template's existing probe: "over"
            // replaces "t".
            Assert.Equal(("over", 2), (a.peer!.label, a.peer.count));
            Assert.Equal("part", GameObject.Find("Placed")!.transform.Find("Part")!.GetComponent<ContentProbe>()!.label);
            // The four are Placed, its Part, A and C. A fifth would mean that a template leaked
            // into the scene or that an entry was built twice.
            Assert.Equal(4, Object.FindObjectsOfType<ContentProbe>(includeInactive: true).Length);
            // A template only a value names is built in the load too, its plan made meanwhile.
            var spare = Object.Instantiate(GameObject.Find("C")!.GetComponent<ContentProbe>()!.template!).GetComponent<ContentProbe>()!;
            Assert.Equal(("spare", 4), (spare.label, spare.count));
        }
    }

    // A town's file has thousands of entries, converted in parts on several threads before the load sets them: each
    // component still gets its own kind, "enabled" and values, each object its own position, and one entry the
    // conversion leaves (a value out of bounds) is read by the load, which reports it as it always did.
    [Fact]
    public void AFileOfManyEntriesIsConvertedInPartsAndEachValueLandsOnItsOwnObject()
    {
        const int count = 700;
        // Object i sits at x = i. Each fifth entry writes "$type" in place of "type" and each
        // seventh is disabled, so entry 35 is both. The entry numbered broken gets a position of
        // 1e9, which is out of bounds; -1 matches no entry and leaves the file valid.
        string Entries(int broken) => "[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$"""{ "name": "O{{i}}", "transform": { "position": [{{(i == broken ? 1e9 : i)}}, 0, 1] }, "components": [ { "{{(i % 5 == 0 ? "$type" : "type")}}": "ContentProbe", "label": "l{{i}}", "count": {{i}}{{(i % 7 == 0 ? ", \"enabled\": false" : "")}} } ] }""")) + "]";
        // The first load meets the kind, which a conversion ahead only knows once met; the others convert ahead.
        foreach (int broken in new[] { -1, -1, 611 })
        {
            using var folder = Scene(Entries(broken));
            using var host = new HeadlessHost();
            ContentStore.Attach(host.World, folder.Root).Preparation = InlineJobs.Instance;
            if (broken >= 0)
            {
                var e = Assert.Throws<ContentException>(() => host.LoadScene(0));
                // The path must carry the entry's index in the whole file, 611, and not its place
                // within a converted part.
                Assert.Contains("$.objects[611].transform.position", e.Message);
                continue;
            }
            host.LoadScene(0);
            for (int i = 0; i < count; i++)
            {
                var go = GameObject.Find("O" + i)!;
                var probe = go.GetComponent<ContentProbe>()!;
                // O14, for example, must have label "l14", count 14, position (14, 0, 1) and be
                // disabled, because 14 divides by 7.
                Assert.Equal(($"l{i}", i, new Vector3(i, 0, 1), i % 7 != 0), (probe.label, probe.count, go.transform.localPosition, probe.enabled));
            }
        }
    }

    // A town's load sets its file's first objects while the last ones are still being converted: each part is used
    // once it is done, parts are done in the file's order, and a part gives its own entries and no others.
    [Fact]
    public void APartOfAFileIsUsedOnceItIsConvertedAndOnlyForItsOwnEntries()
    {
        // Makes the kind known first, since converting ahead handles just the kinds already met.
        // The delegate turns a failed lookup into an exception.
        TypeIndex.Resolve(nameof(ContentProbe), typeof(Component), problem => new ContentException("", "", problem));
        const int count = 700;
        using var doc = JsonDocument.Parse("{ \"objects\": [" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$"""{ "name": "O{{i}}", "transform": { "position": [{{i}}, 0, 0] }, "components": [ { "type": "ContentProbe", "count": {{i}} } ] }""")) + "] }");
        // These elements read from doc, so they are valid until it is disposed. The lookups below
        // are made with elements of the same document that was given to PreparedFields.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        var prepared = PreparedFields.Of(doc);
        // 700 components and 700 transforms: six parts, each with the same share of both lists.
        const int parts = 6;
        // Starts at 0 to check that nothing is offered before the first conversion and ends at 6,
        // where every entry must be there.
        for (int done = 0; done <= parts; done++)
        {
            for (int i = 0; i < count; i++)
            {
                // Multiplying first keeps the shares right under integer division: after one part
                // objects 0 to 115 are ready (700 / 6 = 116), after five the first 583, after six
                // all 700. Dividing first would end at 696.
                bool expected = i < count * done / parts;
                bool component = prepared.TryEntry(objects[i].GetProperty("components")[0], out var entry);
                bool placed = prepared.TryPlacement(objects[i].GetProperty("transform"), out var placement);
                // Both lookups are compared together, so a component and a transform of the same
                // object must become ready in the same part.
                Assert.True((expected, expected) == (component, placed), $"object {i} after {done} parts: component {component}, transform {placed}");
                if (!expected) continue;
                // Exactly one converted field is expected: count. The "type" key selects the kind
                // and is not counted as a field.
                Assert.Equal(i, Assert.Single(entry.Fields).Plain);
                Assert.Equal(new Vector3(i, 0, 0), placement.Position);
            }
            // Comes after the checks, so done equals the number of parts converted when they run.
            // The last pass calls it with no part left, which must do no harm.
            prepared.ConvertNextPart();
        }
    }

    [Fact]
    public void TemplatesBuiltAheadAreTheOnesTheLoadPlaces()
    {
        using var folder = Scene("""[ { "template": "Templates/Thing", "name": "Placed" } ]""", ("Templates/Thing.json", Template));
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, folder.Root).BuildTemplatesAhead(host.World);
        var builtAhead = Resources.Load<GameObject>("Templates/Thing");
        Assert.NotNull(builtAhead);
        host.LoadScene(0);
        // The scene load must neither rebuild nor replace the template, so the instance seen
        // before and after it is the same.
        Assert.Same(builtAhead, Resources.Load<GameObject>("Templates/Thing"));
        // Part is inactive, so it is reached through its parent's transform; GameObject.Find would
        // not see it.
        Assert.NotNull(GameObject.Find("Placed")!.transform.Find("Part"));
    }

    [Fact]
    public void InstantiatingALiveObjectCopiesDesignerFieldsAndRemapsInnerReferences()
    {
        // Root refers both into its own tree and to Outside, through plain fields, a nested value,
        // a dictionary and listeners. A copy must redirect the inner ones and keep the outer ones.
        using var folder = Scene("""
            [ { "name": "Root", "components": [ { "type": "ContentProbe", "label": "root", "other": "#Root/Child", "peer": "#Outside",
                  "stats": { "count": 3, "owner": "#Root" }, "numbers": [4], "secret": 2, "byMode": { "Busy": "#Root/Child" },
                  "onPing": [ { "target": "#Root/Child:ContentProbe", "method": "Hit" }, { "target": "#Outside:ContentProbe", "method": "Hit" } ] } ],
                "children": [ { "name": "Child", "components": [ { "type": "ContentProbe", "label": "child", "enabled": false } ] } ] },
              { "name": "Outside", "components": [ { "type": "ContentProbe" } ] } ]
            """);
        using var host = Host(folder);
        host.LoadScene(0);
        var original = GameObject.Find("Root")!.GetComponent<ContentProbe>()!;
        // Set by code and absent from the file: the copy must come out with 0 here, while designer
        // values such as count and the private secret are carried over.
        original.runtimeOnly = 7;
        var copy = Object.Instantiate(original);
        var child = copy.transform.Find("Child")!.gameObject;
        Assert.NotSame(original, copy);
        Assert.Same(child, copy.other);
        Assert.Same(original.peer, copy.peer);
        Assert.Same(copy, copy.stats.owner);
        // Dictionary values are redirected as well: the original entry pointed at the original
        // Child's probe.
        Assert.Same(child.GetComponent<ContentProbe>(), copy.byMode[ProbeMode.Busy]);
        Assert.NotSame(original.stats, copy.stats);
        Assert.NotSame(original.numbers, copy.numbers);
        Assert.Equal((3, 2f, 0), (copy.stats.count, copy.Secret, copy.runtimeOnly));
        Assert.False(child.GetComponent<ContentProbe>()!.enabled);
        copy.onPing.Invoke();
        Assert.Equal(["Hit"], child.GetComponent<ContentProbe>()!.calls);
        Assert.Equal(["Hit"], original.peer!.calls);
        // Ping on the copy reaches the copied Child, the shared Outside probe, and then the copy's
        // own code listener, once.
        Assert.Equal(["code"], copy.calls);
    }

    [Fact]
    public void SettingsAssetsLoadByNameOncePerWorldAndAgainWhenDestroyed()
    {
        using var folder = Scene("""[ { "name": "A", "components": [ { "type": "ContentProbe", "settings": "@Settings", "template": "@Templates/Thing" } ] } ]""",
            ("Settings.json", """{ "$type": "ProbeSettings", "type": "kind", "level": 8, "mode": "Done" }"""),
            ("Templates/Thing.json", Template));
        using var host = Host(folder);
        host.LoadScene(0);
        var settings = Resources.Load<ProbeSettings>("Settings")!;
        // "$type" chooses the kind, which leaves "type" free to be an ordinary field holding
        // "kind". The name is the resource name, as the file gives none.
        Assert.Equal((8, ProbeMode.Done, "kind", "Settings"), (settings.level, settings.mode, settings.type, settings.name));
        Assert.Same(settings, GameObject.Find("A")!.GetComponent<ContentProbe>()!.settings);
        Assert.Same(Resources.Load<GameObject>("Templates/Thing"), GameObject.Find("A")!.GetComponent<ContentProbe>()!.template);
        // The file exists but holds a settings asset, so asking for a GameObject gives null and
        // not an error.
        Assert.Null(Resources.Load<GameObject>("Settings"));
        var copy = Object.Instantiate(settings);
        copy.level = 1;
        // The copy keeps the mode and gets the "(Clone)" suffix, and changing its level leaves the
        // asset at 8.
        Assert.Equal((8, ProbeMode.Done, "Settings(Clone)"), (settings.level, copy.mode, copy.name));
        // Once the asset is destroyed, the next load must not hand back the dead object; it makes
        // a new one from the file.
        Object.DestroyImmediate(settings);
        var again = Resources.Load<ProbeSettings>("Settings")!;
        Assert.NotSame(settings, again);
        Assert.Equal(8, again.level);
        // A second host over the same folder has a world of its own, and Resources.Load now
        // answers with that world's asset.
        using var other = Host(folder);
        Assert.NotSame(again, Resources.Load<ProbeSettings>("Settings"));
    }

    [Fact]
    public void SpritesAreTheImagesUnderTheSpritesFolder()
    {
        // The name "Icons/ok" leaves out both the sprites folder and the .png ending. The file
        // holds plain text, so the test passes just as long as loading a sprite does not decode
        // the image.
        using var folder = Scene("""[ { "name": "Button", "components": [ { "$type": "Image", "sprite": "@Icons/ok" } ] } ]""",
            ("sprites/Icons/ok.png", "not really a png"));
        using var host = Host(folder);
        host.LoadScene(0);
        var sprite = Resources.Load<Sprite>("Icons/ok")!;
        Assert.Equal("Icons/ok", sprite.name);
        Assert.Same(sprite, GameObject.Find("Button")!.GetComponent<Image>()!.sprite);
        Assert.Null(Resources.Load<Sprite>("Icons/missing"));
    }

    [Fact]
    public void TemplateInstancesInAScenePutOverridesOnTopOfTheTemplate()
    {
        // The placement renames and moves the copy, changes its ContentProbe, adds an EarlyProbe
        // that the template lacks, and reaches Part through "overrides".
        using var folder = Scene("""
            [ { "name": "Crew", "children": [ { "template": "Templates/Thing", "name": "Thing 2", "transform": { "position": [3, 0, 0] },
                  "components": [ { "type": "ContentProbe", "label": "changed", "peer": "#Other" }, { "type": "EarlyProbe" } ],
                  "overrides": { "Part": { "active": true, "components": [ { "type": "ContentProbe", "label": "part changed" } ] } } } ] },
              { "name": "Other", "components": [ { "type": "ContentProbe", "peer": "#Crew/Thing 2/Part" } ] } ]
            """, ("Templates/Thing.json", Template));
        using var host = Host(folder);
        host.LoadScene(0);
        var instance = GameObject.Find("Thing 2")!;
        var probe = instance.GetComponent<ContentProbe>()!;
        var part = instance.transform.Find("Part")!.gameObject;
        Assert.Equal(("changed", new Vector3(3, 0, 0)), (probe.label, instance.transform.position));
        // Fields the placement does not mention keep the template's values.
        Assert.Equal([1], probe.numbers);
        // Two scopes meet on one component: other comes from the template and stays inside this
        // copy despite its new name, while peer comes from the scene and is looked up among the
        // scene's objects.
        Assert.Same(part, probe.other);
        Assert.Same(GameObject.Find("Other")!.GetComponent<ContentProbe>(), probe.peer);
        Assert.NotNull(instance.GetComponent<EarlyProbe>());
        Assert.True(part.activeInHierarchy);
        Assert.Equal("part changed", part.GetComponent<ContentProbe>()!.label);
        // A scene path goes through the renamed copy into its parts: "#Crew/Thing 2/Part".
        Assert.Same(part.GetComponent<ContentProbe>(), GameObject.Find("Other")!.GetComponent<ContentProbe>()!.peer);
    }

    [Fact]
    public void ATemplateMayHoldInstancesOfOtherTemplates()
    {
        // The root of Crew has no "name", so it takes the resource's name, and its own path
        // "#Crew/Lead/Part" depends on that.
        using var folder = Scene("[]", ("Templates/Thing.json", Template), ("Templates/Crew.json", """
            { "components": [ { "type": "ContentProbe", "peer": "#Crew/Lead/Part" } ],
              "children": [ { "template": "Templates/Thing", "name": "Lead", "components": [ { "type": "ContentProbe", "label": "lead" } ] } ] }
            """));
        using var host = Host(folder);
        var template = Resources.Load<ContentProbe>("Templates/Crew")!;
        // Inside the template the reference points at template parts; after Instantiate it must
        // point at live ones.
        Assert.True(template.peer!.gameObject.IsTemplate);
        var crew = Object.Instantiate(template);
        var lead = crew.transform.Find("Lead")!.GetComponent<ContentProbe>()!;
        Assert.Equal(("Crew(Clone)", "lead"), (crew.name, lead.label));
        Assert.Same(lead.transform.Find("Part")!.GetComponent<ContentProbe>(), crew.peer);
        Assert.Same(lead.transform.Find("Part")!.gameObject, lead.other);
        // The nested copy must not keep the template mark of the tree it was made from.
        Assert.True(crew.gameObject.activeInHierarchy && !lead.gameObject.IsTemplate);
    }

    [Fact]
    public void CopiesOfATemplateHoldingInstancesOwnTheirValuesBindEachListenerOnceAndWakeInBuildOrder()
    {
        // Crew names itself as a resource, refers into a nested Thing, and adds a listener to it,
        // so one copy exercises resources, inner references and listeners together.
        using var folder = Scene("[]", ("Templates/Thing.json", Template), ("Settings.json", """{ "$type": "ProbeSettings", "level": 8 }"""),
            ("Templates/Crew.json", """
            { "components": [ { "type": "ContentProbe", "label": "crew", "peer": "#Crew/Lead/Part", "template": "@Templates/Crew", "settings": "@Settings",
                                "stats": { "count": 5 }, "names": ["a"], "statsList": [ { "count": 2 } ],
                                "onValue": [ { "target": "#Crew/Lead:ContentProbe", "method": "HitWith", "argument": 3 } ] } ],
              "children": [ { "template": "Templates/Thing", "name": "Lead",
                              "components": [ { "type": "ContentProbe", "label": "lead", "onPing": [ { "target": "#Crew:ContentProbe", "method": "Hit" } ] } ],
                              "overrides": { "Part": { "active": true, "components": [ { "type": "ContentProbe", "label": "part" }, { "type": "EarlyProbe" } ] } } },
                            { "name": "Tail", "layer": "Wreckage", "components": [ { "type": "ContentProbe", "label": "tail", "enabled": false } ] } ] }
            """));
        using var host = Host(folder);
        host.LoadScene(0);
        var template = Resources.Load<ContentProbe>("Templates/Crew")!;
        // Cleared after the template is loaded, and checked before the second copy, so the list
        // holds the wakes of the first copy.
        ContentProbe.Awakened.Clear();
        var first = Object.Instantiate(template);
        // The EarlyProbe on Part precedes the rest by execution order. The others follow depth
        // first in file order, and tail wakes although its component is disabled.
        Assert.Equal(["early", "crew", "lead", "part", "tail"], ContentProbe.Awakened);
        var second = Object.Instantiate(template);
        foreach (var copy in new[] { first, second })
        {
            var lead = copy.transform.Find("Lead")!.GetComponent<ContentProbe>()!;
            var part = lead.transform.Find("Part")!.GetComponent<ContentProbe>()!;
            var tail = copy.transform.Find("Tail")!.GetComponent<ContentProbe>()!;
            // A resource naming the template itself stays the template; references into the tree point into the copy.
            Assert.Same(template.gameObject, copy.template);
            Assert.Same(Resources.Load<ProbeSettings>("Settings"), copy.settings);
            Assert.Same(part, copy.peer);
            Assert.Same(part.gameObject, lead.other);
            Assert.Equal((5, "a", 2), (copy.stats.count, copy.names[0], copy.statsList[0].count));
            Assert.Equal((9, false, true), (tail.gameObject.layer, tail.enabled, part.gameObject.activeSelf));
            Assert.NotNull(part.GetComponent<EarlyProbe>());
            // The template's listener on Part and the placement's listener on Crew both run, so
            // the placement adds to the list and does not replace it. A listener bound twice would
            // show up as a second "Hit" below.
            lead.onPing.Invoke();
            copy.onValue.Invoke(0);
            Assert.Equal(["Hit"], part.calls);
            Assert.Equal(["Hit"], copy.calls);
            // onValue is invoked with 0, but the file's fixed argument 3 wins.
            Assert.Equal(["code", "HitWith 3"], lead.calls);
        }
        Assert.NotSame(first.stats, second.stats);
        Assert.NotSame(first.names, second.names);
        Assert.NotSame(first.statsList, second.statsList);
        // The listeners of both copies must have reached the copies and not the template.
        Assert.Empty(template.calls);
    }

    [Fact]
    public void ATemplateMayBeAVariantOfAnother()
    {
        using var folder = Scene("[]", ("Templates/Thing.json", Template), ("Templates/FastThing.json", """
            { "template": "Templates/Thing", "components": [ { "type": "ContentProbe", "speed": 9, "peer": "#FastThing/Part" } ] }
            """));
        using var host = Host(folder);
        var variant = Resources.Load<ContentProbe>("Templates/FastThing")!;
        // Speed is the variant's own, the label "t" comes from Thing, and the name comes from the
        // resource, which is also why the path "#FastThing/Part" reaches the inherited child.
        Assert.Equal(("FastThing", 9f, "t"), (variant.name, variant.speed, variant.label));
        var copy = Object.Instantiate(variant);
        Assert.Same(copy.transform.Find("Part")!.GetComponent<ContentProbe>(), copy.peer);
        // The variant's speed must not be written into the template it builds on.
        Assert.Equal(0f, Resources.Load<ContentProbe>("Templates/Thing")!.speed);
    }

    [Fact]
    public void ATemplateThatHoldsItselfFailsInsteadOfRecursingForever()
    {
        using var folder = Scene("[]", ("Templates/Loop.json", """{ "children": [ { "name": "Inner", "children": [ { "template": "Templates/Loop" } ] } ] }"""));
        using var host = Host(folder);
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Templates/Loop"));
        Assert.Contains("contains an instance of itself", e.Message);
        // A second attempt must fail too: the first must not leave a half-built template behind
        // for later loads to return.
        Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Templates/Loop"));
    }

    [Theory]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "count": 1, } ] """, "scenes/main.json", "malformed JSON")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "NoSuchProbe" } ] } ]""", "$.objects[0].components[0].type", "unknown type 'NoSuchProbe'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentPrbe" } ] } ]""", "$.objects[0].components[0].type", "unknown type 'ContentPrbe'; did you mean 'ContentProbe'?")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "cuont": 1 } ] } ]""", "$.objects[0].components[0] (object 'A', ContentProbe).cuont", "no designer field 'cuont'; did you mean 'count'?")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "count": "4" } ] } ]""", ".count", "expected a number but found the string \"4\"")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "count": 1.5 } ] } ]""", ".count", "not a whole number")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "mode": "Asleep" } ] } ]""", ".mode", "'Asleep' is not a ProbeMode")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "offset": [1, 2] } ] } ]""", ".offset", "[x, y, z]")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "peer": "#Nowhere" } ] } ]""", ".peer", "no object 'Nowhere'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "peer": "#A:EarlyProbe" } ] } ]""", ".peer", "object 'A' has no EarlyProbe")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "template": "@Templates/Missing" } ] } ]""", ".template", "no resource 'Templates/Missing'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "onPing": [ { "target": "#A:ContentProbe", "method": "Jump" } ] } ] } ]""", ".onPing[0].method", "no public method 'Jump'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "byMode": { "Sleepy": null } } ] } ]""", ".byMode.Sleepy", "'Sleepy' is not a ProbeMode")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "other": "#B" } ] }, { "name": "B" }, { "name": "B" } ]""", ".other", "several objects are at 'B'")]
    [InlineData("""[ { "name": "A", "layer": "Lava" } ]""", "$.objects[0].layer", "unknown layer 'Lava'")]
    [InlineData("""[ { "name": "A", "tag": "Villain" } ]""", "$.objects[0].tag", "unknown tag 'Villain'")]
    [InlineData("""[ { "name": "A", "colour": "red" } ]""", "$.objects[0].colour", "unknown key 'colour'")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "B" }, { "name": "C", "transform": { "posit": [0, 0, 0] } } ] } ]""", "$.objects[0].children[1].transform.posit", "unknown key 'posit' in a transform")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "B" }, { "name": "C", "components": [ { "type": "Rigidbody" }, { "type": "ContentProbe", "count": "x" } ] } ] } ]""", "$.objects[0].children[1].components[1] (object 'A/C', ContentProbe).count", "expected a number")]
    [InlineData("""[ { "na\u006de": "A", "components": [ { "type": "ContentProbe", "cou\u006et": "x" } ] } ]""", "$.objects[0].components[0] (object 'A', ContentProbe).count", "expected a number")]
    [InlineData("""[ { "name": "A", "template": "Templates/Thing", "overrides": { "Part": { "name": "B" } } } ]""", "$.objects[0].overrides.Part.name", "unknown key 'name' in an override")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Twin" } ] } ]""", ".type", "ambiguous")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ProbeSettings" } ] } ]""", ".type", "is not a Component")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "speed": 1e39 } ] } ]""", ".speed", "1e39 is not a finite number")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "offset": [0, 3.5e38, 1] } ] } ]""", ".offset[1]", "not a finite number")]
    [InlineData("""[ { "name": null } ]""", "$.objects[0].name", "String cannot be null")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "numbers": null } ] } ]""", ".numbers", "cannot be null")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "stats": null } ] } ]""", ".stats", "ProbeStats cannot be null")]
    [InlineData("""[ { "name": "A", "template": "" } ]""", "$.objects[0].template", "is not a resource name")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ContentProbe", "template": "@../x" } ] } ]""", ".template", "is not a resource name")]
    [InlineData("""[ { "name": "A", "transform": { "position": [1e20, 0, 0] } } ]""", "$.objects[0].transform.position", "outside -100000 to 100000")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "BoxCollider", "size": [1, 3e38, 1] } ] } ]""", ".size", "outside")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "SphereCollider", "radius": -1 } ] } ]""", ".radius", "outside 0 to 10000")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ParticleSystem", "main": { "duration": 1e6, "prewarm": true } } ] } ]""", ".main.duration", "outside 0 to 3600")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ParticleSystem", "main": { "startSize": { "min": 1, "max": 1e9 } } } ] } ]""", ".main.startSize.max", "outside")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "ParticleSystem", "emission": { "bursts": [ { "count": 2000000 } ] } } ] } ]""", ".bursts[0].count", "outside")]
    public void ABrokenSceneNamesTheFileAndThePlace(string objects, string place, string problem)
    {
        // The template file is there for the rows that place it, so their errors come from the key
        // under test and not from a missing resource.
        using var folder = Scene(objects, ("Templates/Thing.json", Template));
        using var host = Host(folder);
        var e = Assert.Throws<ContentException>(() => host.LoadScene(0));
        Assert.Equal("scenes/main.json", e.File);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }

    // Text the JSON reader takes in but cannot hand out as a string: a byte that is not UTF-8, an escaped lone surrogate.
    [Theory]
    [InlineData(new byte[] { 0xFF }, "line 1, column 28", "not UTF-8")]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' }, "$.objects[0].name", "surrogate")]
    public void TextThatIsNoCharactersNamesTheFileAndThePlace(byte[] inName, string place, string problem)
    {
        using var folder = Scene("[]");
        // The text before the inserted bytes is 27 bytes long, so the stray 0xFF stands at column
        // 28, as the first row expects. The escaped surrogate is well-formed JSON, so its row
        // expects a JSON path and not a column.
        byte[] scene = [.. "{ \"objects\": [ { \"name\": \"A"u8.ToArray(), .. inName, .. "\" } ] }"u8.ToArray()];
        // Replaces the scene written above. Raw bytes are needed because WriteAllText would encode
        // text as valid UTF-8 and could not produce a lone 0xFF.
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes/main.json"), scene);
        using var host = Host(folder);
        var e = Assert.Throws<ContentException>(() => host.LoadScene(0));
        Assert.Equal("scenes/main.json", e.File);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AFailedLoadLeavesNoHalfBuiltObjectBehindAndWakesNothing()
    {
        // The bad value is in C, the last and deepest object, so A and B come before it in the
        // file. The template likewise fails in its child, after a valid component on the root.
        using var folder = Scene("""
            [ { "name": "A", "components": [ { "type": "ContentProbe", "label": "a" } ] },
              { "name": "B", "components": [ { "type": "ContentProbe", "label": "b" } ],
                "children": [ { "name": "C", "components": [ { "type": "ContentProbe", "count": "many" } ] } ] } ]
            """, ("Templates/Bad.json", """{ "components": [ { "type": "ContentProbe" } ], "children": [ { "name": "X", "layer": "Nowhere" } ] }"""));
        using var host = Host(folder);
        ContentProbe.Awakened.Clear();
        Assert.Throws<ContentException>(() => host.LoadScene(0));
        Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Templates/Bad"));
        // Gives anything wrongly left behind a frame in which to wake before the checks.
        host.Step();
        Assert.Empty(ContentProbe.Awakened);
        Assert.Empty(Object.FindObjectsOfType<ContentProbe>(includeInactive: true));
    }

    [Fact]
    public void ResourceNamesCannotLeaveTheContentFolder()
    {
        using var folder = Scene("[]");
        using var host = Host(folder);
        // A name that climbs out of the folder or is rooted throws, unlike a missing one, which
        // gives null. In a scene file a name like "@../x" is reported as a ContentException with
        // its place instead.
        Assert.Throws<ArgumentException>(() => Resources.Load<GameObject>("../secrets"));
        Assert.Throws<ArgumentException>(() => Resources.Load<GameObject>("/etc/passwd"));
    }

    [Fact]
    public void CheckingAllContentReportsEveryBrokenFileWithoutRunningComponentCode()
    {
        // Four files are at fault: build.json lists a scene that is absent, and unused.json,
        // Broken.json and Settings.json each have a bad field. unused.json is not in the build
        // list and must be checked all the same.
        using var folder = new ContentFolder(
            ("build.json", """{ "scenes": ["main", "absent"] }"""),
            ("scenes/main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "ContentProbe", "template": "@Templates/Thing" } ] } ] }"""),
            ("scenes/unused.json", """{ "objects": [ { "name": "A", "components": [ { "type": "ContentProbe", "spede": 1 } ] } ] }"""),
            ("Templates/Thing.json", Template),
            ("Templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "ContentProbe", "peer": "#Nope" } ] }"""),
            ("Settings.json", """{ "$type": "ProbeSettings", "level": "high" }"""));
        using var host = new HeadlessHost();
        ContentProbe.Awakened.Clear();
        // This store is created on its own and not attached to the host's world.
        var problems = new ContentStore(folder.Root).CheckAll();
        // Ordinal order puts capitals before small letters, so build.json follows
        // Templates/Broken.json.
        Assert.Equal(["Settings.json", "Templates/Broken.json", "build.json", "scenes/unused.json"], problems.Select(p => p.File).Order(StringComparer.Ordinal));
        Assert.Empty(ContentProbe.Awakened);
        // Checking must leave the host's world as the current one.
        Assert.Same(host.World, World.Current);
    }

    [Fact]
    public void EngineKindsTakeTheirPropertiesAndCopiesKeepThemButNotMotion()
    {
        // The particle settings show both ways to write a range: a bare 3, which reads as
        // ParticleRange(3), and an object with min and max.
        using var folder = Scene("""
            [ { "name": "Box", "components": [ { "type": "BoxCollider", "size": [2, 3, 4], "center": [0, 1, 0], "isTrigger": true },
                                               { "type": "Rigidbody", "mass": 5, "useGravity": false, "velocity": [0, 0, 9] },
                                               { "type": "ParticleSystem", "main": { "duration": 2, "startSize": 3, "startLifetime": { "min": 1, "max": 2 } } } ] } ]
            """);
        using var host = Host(folder);
        host.LoadScene(0);
        var box = GameObject.Find("Box")!;
        var collider = box.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(2, 3, 4), new Vector3(0, 1, 0), true), (collider.size, collider.center, collider.isTrigger));
        Assert.Equal(new Vector3(0, 0, 9), box.GetComponent<Rigidbody>()!.velocity);
        var main = box.GetComponent<ParticleSystem>()!.main;
        // maxParticles is not in the file, so 1000 is the default that remains when other parts of
        // main are set.
        Assert.Equal((2f, new ParticleRange(3), new ParticleRange(1, 2), 1000), (main.duration, main.startSize, main.startLifetime, main.maxParticles));
        var copy = Object.Instantiate(box);
        // main is an object of its own, so sharing it would let a change to the copy alter the
        // original.
        Assert.NotSame(main, copy.GetComponent<ParticleSystem>()!.main);
        Assert.Equal(new ParticleRange(1, 2), copy.GetComponent<ParticleSystem>()!.main.startLifetime);
        Assert.Equal((new Vector3(2, 3, 4), true), (copy.GetComponent<BoxCollider>()!.size, copy.GetComponent<BoxCollider>()!.isTrigger));
        // Mass and gravity are copied, but velocity starts at zero although the file set it to (0,
        // 0, 9) on the original.
        Assert.Equal((5f, false, Vector3.Zero), (copy.GetComponent<Rigidbody>()!.mass, copy.GetComponent<Rigidbody>()!.useGravity, copy.GetComponent<Rigidbody>()!.velocity));
    }
}
