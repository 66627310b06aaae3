/*
 * Checks scene loading from a temporary content folder, with and without a generator for scenes
 * past the listed ones. The first test follows a load requested in mid-frame and looks at which
 * objects survive it. The second steps preparation jobs by hand to show when a generated scene is
 * made, used and made again. The content store must be attached to the host's world before a scene
 * is loaded.
 */
using Aftermath.Engine;
using Engine.Tests.content;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

public class SceneLoadTests
{
    private sealed class Keeper : MonoBehaviour
    {
        public int updates;
        public bool destroyed;

        protected override void Update() => updates++;

        protected override void OnDestroy() => destroyed = true;
    }

    /// <summary>
    /// Two listed scenes with build indexes 0 and 1, each holding one object, so its name shows
    /// which scene is loaded.
    /// </summary>
    private static ContentFolder TwoScenes() => new(
        ("build.json", """{ "scenes": ["first", "second"] }"""),
        ("scenes/first.json", """{ "objects": [ { "name": "Old", "components": [ { "type": "ContentProbe", "label": "old" } ] } ] }"""),
        ("scenes/second.json", """{ "objects": [ { "name": "New", "components": [ { "type": "ContentProbe", "label": "new" } ] } ] }"""));

    [Fact]
    public void ALoadHappensAtTheEndOfTheFrameAndOnlyObjectsMarkedToSurviveRemain()
    {
        using var folder = TwoScenes();
        using var host = new HeadlessHost();
        ContentStore.Attach(host.World, folder.Root);
        host.LoadScene(0);
        var old = GameObject.Find("Old")!;
        var keeper = new GameObject("Keeper").AddComponent<Keeper>();
        var child = new GameObject("Child");
        child.transform.SetParent(keeper.transform);
        // Marks only the child, yet its parent Keeper must survive as well, as the checks after
        // the load show.
        Object.DontDestroyOnLoad(child);
        var loaded = new List<string>();
        SceneManager.sceneLoaded.AddListener(s => loaded.Add($"{s.name} {s.buildIndex}"));

        SceneManager.LoadScene(1);
        // LoadScene only files the request: the old scene stays active and its object alive until
        // the step ends.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(old != null);
        host.Step();

        Assert.True(old == null);
        Assert.Equal(["second 1"], loaded);
        Assert.Equal(("second", 1, 2), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex, SceneManager.sceneCountInBuildSettings));
        Assert.NotNull(GameObject.Find("New"));
        Assert.True(keeper != null && !keeper.destroyed && child != null);
        host.Step();
        // One update from the frame that ended with the load and one from the frame after it, so
        // the survivor missed none.
        Assert.Equal(2, keeper.updates);
        // Two listed scenes and no generator leave 0 and 1 as valid indexes.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(2));
    }

    /// <summary>Scene N past the list holds one probe labelled N; counts how often it was asked to make one.</summary>
    private sealed class NumberedScenes : ISceneGenerator
    {
        public int made;
        public string SceneName(int buildIndex) => "made" + buildIndex;
        /// <summary>
        /// Reverses SceneName: "made7" gives 7, and a name without the prefix gives -1.
        /// </summary>
        public int BuildIndexOf(string sceneName) => sceneName.StartsWith("made", StringComparison.Ordinal) ? int.Parse(sceneName[4..]) : -1;
        public string SceneText(int buildIndex)
        {
            // Atomic, so the count stays right even if scenes are made on several threads.
            Interlocked.Increment(ref made);
            return $$"""{ "objects": [ { "name": "Made", "components": [ { "type": "ContentProbe", "label": "{{buildIndex}}" } ] } ] }""";
        }
    }

    [Fact]
    public void WithAGeneratorTheBuildHasNoLastSceneAndAPreparedSceneIsMadeOnce()
    {
        using var folder = TwoScenes();
        using var host = new HeadlessHost();
        var store = ContentStore.Attach(host.World, folder.Root);
        var made = new NumberedScenes();
        // Queued jobs wait for RunNext or RunAll, which lets the test look at the state before and
        // after a preparation.
        var jobs = new SteppedJobs();
        store.Generator = made;
        store.Preparation = jobs;
        host.LoadScene(1);
        // With a generator there is no last index, so the count is the largest int instead of 2.
        Assert.Equal(int.MaxValue, SceneManager.sceneCountInBuildSettings);
        Assert.Equal("second", SceneManager.GetActiveScene().name);
        jobs.RunAll(); // the load's own reading of its file, which it did itself meanwhile

        SceneManager.PrepareScene(1); // a listed scene: nothing to make
        SceneManager.PrepareScene(7);
        SceneManager.PrepareScene(7);
        // Scene 1 queued nothing, and the second request for 7 joined the first.
        Assert.Equal(1, jobs.Pending);
        Assert.False(store.IsPrepared(7));
        jobs.RunNext();
        Assert.True(store.IsPrepared(7));
        SceneManager.LoadScene(7);
        host.Step();

        Assert.Equal(("made7", 7), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        Assert.Equal("7", GameObject.Find("Made")!.GetComponent<ContentProbe>()!.label);
        // Still one after the load, so LoadScene used the prepared text instead of asking the
        // generator again.
        Assert.Equal(1, made.made);
        Assert.False(store.IsPrepared(7));
        host.LoadScene(7); // made again: a prepared scene is used once, not kept
        Assert.Equal(2, made.made);
        SceneManager.PrepareScene(8);
        host.LoadScene(8); // asked for before its making has run: made at once, the same scene
        Assert.Equal("8", GameObject.Find("Made")!.GetComponent<ContentProbe>()!.label);
    }
}
