/*
 * Checks which components the engine's queries find and in what order. One test covers inactive,
 * disabled, destroyed and template objects, one compares a world's component list with a query as
 * objects come and go, and one compares queries by many kinds with a plain walk over the objects.
 * The expected order is the same throughout: by object, then by the order in which components were
 * added to it.
 */
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

public class QueryTests
{
    private sealed class Marker : MonoBehaviour
    {
        public string label = "";
    }

    /// <summary>
    /// Shared by two otherwise unrelated probes, so a query by this interface must gather
    /// components of different classes.
    /// </summary>
    private interface IProbed;

    private class BaseProbe : MonoBehaviour;

    private sealed class DerivedProbe : BaseProbe, IProbed;

    private sealed class OtherProbe : MonoBehaviour, IProbed;

    private static Marker Mark(GameObject go, string label)
    {
        var m = go.AddComponent<Marker>();
        m.label = label;
        return m;
    }

    private static string Labels(IEnumerable<Marker> markers) => string.Join(' ', markers.Select(m => m.label));

    [Fact]
    public void QueriesSkipInactiveObjectsUnlessAskedAndNeverSeeTemplatesOrDestroyedOnes()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        Mark(root, "root");
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        Mark(off, "off");
        var under = new GameObject("under");
        under.transform.SetParent(off.transform);
        Mark(under, "under");
        var disabled = Mark(root, "disabled");
        // Disables the component only. Its object stays active, so "disabled" still appears in
        // queries that skip inactive objects.
        disabled.enabled = false;
        off.SetActive(false);
        var gone = new GameObject("gone");
        Mark(gone, "gone");
        Object.DestroyImmediate(gone);
        // A template belongs to the world, but world-wide queries pass over it; only a query
        // started on the template itself finds its marker.
        var template = GameObject.CreateTemplate("template", host.World);
        template.AddComponent<Marker>().label = "template";

        Assert.Equal("root disabled", Labels(root.GetComponentsInChildren<Marker>()));
        Assert.Equal("root disabled off under", Labels(root.GetComponentsInChildren<Marker>(includeInactive: true)));
        Assert.Null(root.GetComponentInChildren<Transform>()!.GetComponentInChildren<Camera>());
        // The nearest markers, on under and off, sit on inactive objects, so the search climbs to
        // root. With inactive ones included it stops at under itself.
        Assert.Equal("root", under.GetComponentInParent<Marker>()!.label);
        Assert.Equal("under", under.GetComponentInParent<Marker>(includeInactive: true)!.label);
        // Parent queries go upwards from the starting object, so off comes before root, the
        // reverse of the child queries.
        Assert.Equal("off root disabled", Labels(off.GetComponentsInParent<Marker>(includeInactive: true)));
        Assert.Equal("root disabled", Labels(Object.FindObjectsOfType<Marker>()));
        Assert.Equal("root disabled off under", Labels(Object.FindObjectsOfType<Marker>(includeInactive: true)));
        Assert.Equal("root", Object.FindObjectOfType<Marker>()!.label);
        Assert.Null(GameObject.Find("off"));
        Assert.Same(root, GameObject.Find("root"));
        Assert.Equal("template", template.GetComponentInChildren<Marker>()!.label);
    }

    [Fact]
    public void AKindsListHoldsWhatAWalkOverTheObjectsFindsInTheSameOrderAsThingsComeAndGo()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var first = new GameObject("first");
        Mark(first, "a");
        // Fetched while only "a" exists, so the later checks show that this same list is kept up
        // to date.
        var list = world.Components<Marker>();
        var second = new GameObject("second");
        Mark(second, "b");
        // Added later to an older object: listed at that object's place, after its own earlier ones.
        Mark(first, "a2");
        var off = new GameObject("off");
        Mark(off, "off");
        off.SetActive(false);
        var template = GameObject.CreateTemplate("template", world);
        Mark(template, "template");
        var gone = Mark(new GameObject("gone"), "gone");
        // Plain Destroy waits for the end of the frame, so this marker leaves the list during
        // host.Step below.
        Object.Destroy(new GameObject("later").AddComponent<Marker>().gameObject);
        Object.DestroyImmediate(gone.gameObject);
        // Index 0 is "a", the first marker added to this object; "a2" stays and keeps the object's
        // place ahead of "b".
        Object.DestroyImmediate(first.GetComponents<Marker>()[0]);
        // Destroyed at once: listed until the end of the frame, but no longer running.
        Assert.Contains(gone, Items(list));
        Assert.False(gone.isActiveAndEnabled);
        host.Step();

        // The inactive marker remains listed, while the template's and the destroyed ones do not.
        Assert.Equal("a2 b off", Labels(Items(list)));
        Assert.Equal(Labels(Object.FindObjectsOfType<Marker>(includeInactive: true)), Labels(Items(list)));
        Assert.Same(list, world.Components<Marker>());
    }

    // A query passes over objects that cannot hold the kind asked for; asked by a base kind, an interface or the most
    // general kinds, and after components come to objects already built, it finds what a look at every component finds.
    [Fact]
    public void QueriesByAnyKindAComponentIsFindWhatEveryComponentShows()
    {
        using var host = new HeadlessHost();
        // A fixed seed gives the same mix of objects on each run, so a failure can be repeated.
        var random = new Random(3);
        var objects = new List<GameObject>();
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("o" + i);
            if (i % 2 == 0) go.AddComponent<MeshRenderer>();
            // Picks 0 to 4; 4 has no case, so some objects get no probe or collider.
            switch (random.Next(5))
            {
                case 0: go.AddComponent<DerivedProbe>(); break;
                case 1: go.AddComponent<OtherProbe>(); break;
                case 2: go.AddComponent<BaseProbe>(); break;
                case 3: go.AddComponent<BoxCollider>(); break;
            }
            if (random.Next(4) == 0) go.SetActive(false);
            objects.Add(go);
        }
        // Components that come later to objects already there.
        objects[7].AddComponent<DerivedProbe>();
        // Index 8 is even, so this object already holds a MeshRenderer.
        objects[8].AddComponent<OtherProbe>();

        // Compares both find methods with a walk that does not use them: take the objects in
        // creation order, list their components and filter by type. A kind with no match gives an
        // empty list and null.
        void Check<T>() where T : class
        {
            foreach (bool inactive in new[] { false, true })
            {
                var expected = objects.Where(go => inactive || go.activeInHierarchy)
                    .SelectMany(go => go.GetComponents<Component>()).OfType<T>().ToList();
                Assert.Equal(expected, Object.FindObjectsOfType<T>(inactive));
                Assert.Same(expected.FirstOrDefault(), Object.FindObjectOfType<T>(inactive));
            }
        }
        Check<DerivedProbe>();
        Check<BaseProbe>();
        Check<IProbed>();
        Check<OtherProbe>();
        Check<MonoBehaviour>();
        Check<Component>();
        Check<Transform>();
        Check<object>();
        // No camera was added, so this covers the empty result.
        Check<Camera>();
    }

    /// <summary>
    /// Reads by index into a new list, so what is compared is a snapshot that later changes to the
    /// component list do not touch.
    /// </summary>
    private static List<Marker> Items(ComponentList<Marker> list)
    {
        var items = new List<Marker>();
        for (int i = 0; i < list.Count; i++) items.Add(list[i]);
        return items;
    }
}
