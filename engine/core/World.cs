using System.Collections.Concurrent;

namespace Aftermath.Engine;

/// <summary>
/// One running engine: the scene objects, their lifecycle, the clock, the services and the frame loop.
/// Static facades (<see cref="Time"/>, <see cref="PlayerPrefs"/>, ...) reach the world that runs on the calling thread,
/// so tests can run several worlds side by side.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private readonly List<GameObject?> objects = new();
    // Cameras are few and the main one is asked for by many components every frame: keep them apart from the objects.
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<Type, IComponentList> kindLists = new();
    private IComponentList[] kindListArray = [];
    private readonly List<MonoBehaviour> pendingStart = new();
    private readonly List<MonoBehaviour> startBatch = new();
    private readonly List<MonoBehaviour> updateList = new();
    private readonly List<MonoBehaviour> lateUpdateList = new();
    private readonly List<GameObject> creationBatch = new();
    private readonly List<MonoBehaviour> creationOrder = new();
    private readonly List<(Object Target, double Time)> delayedDestroys = new();
    private readonly List<Object> destroyQueue = new();
    private readonly List<IFrameSystem>[] systems = CreateStepLists();
    private readonly Dictionary<Type, object> services = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly ManualResetEventSlim posted = new();
    private readonly List<Func<bool>> commitHolds = new();
    private int heldCommits;
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private int creationDepth;
    private long nextSequence;
    private bool listsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Log = options.Log ?? ConsoleLogSink.Instance;
        Content = options.Content;
        Cloner = options.Cloner;
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "aftermath-world");
        BackgroundJobs = options.BackgroundJobs;
        Random = new RandomSource(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        RethrowHookExceptions = options.RethrowHookExceptions;
        Coroutines = new CoroutineScheduler(this);
        current = this;
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no engine world runs on this thread");

    public static World? CurrentOrNull => current;

    /// <summary>Makes this world the one the static facades reach on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public Clock Clock { get; } = new();
    public IPreferenceStore Preferences { get; }
    public ILogSink Log { get; set; }
    public IContentSource? Content { get; set; }
    public IObjectCloner? Cloner { get; set; }
    public string DataPath { get; set; }
    public IBackgroundJobs BackgroundJobs { get; }
    public RandomSource Random { get; }
    public SceneRegistry Scenes { get; } = new();
    public LayerNames Layers { get; } = new();
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool RethrowHookExceptions { get; set; }
    public bool QuitRequested { get; set; }
    public Action<string> UrlOpener { get; set; } = url => Debug.Log($"open {url}");
    internal CoroutineScheduler Coroutines { get; }

    public int ObjectCount => objects.Count(o => o is not null);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; callable from any thread.</summary>
    public void Post(Action action)
    {
        mainThreadQueue.Enqueue(action);
        posted.Set();
    }

    /// <summary>Blocks until some other thread has posted work for the next frame (a web answer), or the time is up.</summary>
    public bool WaitForPosted(TimeSpan timeout) => posted.Wait(timeout);

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The world's one instance of a service, created on first request; frame systems join the loop.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = create(this);
        services[typeof(T)] = service;
        if (service is IFrameSystem system) AddSystem(system);
        return service;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- frame loop ---------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds: the clock advances, then every
    /// <see cref="FrameStep"/> runs in its declared order (posted work, input, physics, platform stand-ins, Starts,
    /// Updates, coroutines, navigation, animators, tweens, LateUpdates, particles, layout, audio, observers, end of
    /// frame). A hook that throws is logged and the frame goes on, unless the world rethrows hook exceptions.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        Clock.Advance(deltaSeconds);
        for (var step = FrameStep.PostedWork; step <= FrameStep.EndOfFrame; step++) Run(step);
    }

    private void Run(FrameStep step)
    {
        switch (step)
        {
            case FrameStep.PostedWork:
                // Reset before draining: work posted from now on wakes the next wait for it.
                posted.Reset();
                while (mainThreadQueue.TryDequeue(out var action)) Guard(action);
                break;
            case FrameStep.Starts:
                RunStarts();
                break;
            case FrameStep.Updates:
                RunUpdates(updateList, late: false);
                break;
            case FrameStep.Coroutines:
                Coroutines.Step();
                break;
            case FrameStep.LateUpdates:
                RunUpdates(lateUpdateList, late: true);
                break;
            case FrameStep.EndOfFrame:
                EndOfFrame();
                break;
            default:
                var list = systems[(int)step];
                for (int i = 0; i < list.Count; i++) list[i].Step(this);
                break;
        }
    }

    private static List<IFrameSystem>[] CreateStepLists()
    {
        var lists = new List<IFrameSystem>[(int)FrameStep.EndOfFrame + 1];
        for (int i = 0; i < lists.Length; i++) lists[i] = new();
        return lists;
    }

    private void AddSystem(IFrameSystem system)
    {
        if (!IsServiceStep(system.RunsAt))
            throw new InvalidOperationException($"{system.GetType().Name} asks to run at {system.RunsAt}, which is not a service step of the frame");
        systems[(int)system.RunsAt].Add(system);
    }

    private static bool IsServiceStep(FrameStep step) => step is not (FrameStep.PostedWork or FrameStep.Starts or FrameStep.Updates
        or FrameStep.Coroutines or FrameStep.LateUpdates or FrameStep.EndOfFrame) && Enum.IsDefined(step);

    /// <summary>
    /// Calls every running component's per-frame step. The try block wraps the whole loop rather than each call,
    /// which keeps the loop tight; after a failing hook the loop resumes with the next component.
    /// </summary>
    private void RunUpdates(List<MonoBehaviour> list, bool late)
    {
        int i = 0;
        while (i < list.Count)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.IsRunning) continue;
                    if (late) c.CallLateUpdate();
                    else c.CallUpdate();
                }
            }
            catch (Exception e) when (!RethrowHookExceptions)
            {
                Debug.LogException(e);
                i++;
            }
        }
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) when (!RethrowHookExceptions) { Debug.LogException(e); }
    }

    // Hooks go through static lambdas: a method group of the component would be a new delegate on every call, and
    // objects switched on and off during play (icons, tools) would allocate each time.
    private void Guard(MonoBehaviour mb, Action<MonoBehaviour> hook)
    {
        try { hook(mb); }
        catch (Exception e) when (!RethrowHookExceptions) { Debug.LogException(e); }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        startBatch.Sort(CompareOrder);
        foreach (var c in startBatch)
        {
            c.startQueued = false;
            if (c.IsDestroyed || c.started || !c.IsRunning || IsDestroyPending(c)) continue;
            c.started = true;
            var hooks = c.hooks;
            if (hooks.Update) InsertSorted(updateList, c);
            if (hooks.LateUpdate) InsertSorted(lateUpdateList, c);
            Guard(c, static m => m.CallStart());
        }
        startBatch.Clear();
    }

    private static int CompareOrder(MonoBehaviour a, MonoBehaviour b)
    {
        int oa = a.hooks.Order, ob = b.hooks.Order;
        return oa != ob ? oa.CompareTo(ob) : a.sequence.CompareTo(b.sequence);
    }

    private static void InsertSorted(List<MonoBehaviour> list, MonoBehaviour c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Time > Clock.timeAsDouble) continue;
                destroyQueue.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (listsDirty) Compact();
        if (Scenes.PendingLoad is int index)
        {
            Scenes.PendingLoad = null;
            LoadSceneNow(index);
        }
        CommitPreferences();
    }

    // A store that is still gathering a frame's changes (a save whose text is being built after the sale it records)
    // holds the commit back, so the disk never sees one without the other. A hold that never lets go would lose
    // everything after it, so after ten seconds' worth of frames the commit goes ahead anyway.
    private const int MaxHeldCommits = 600;

    private void CommitPreferences()
    {
        for (int i = 0; i < commitHolds.Count; i++)
        {
            if (commitHolds[i]()) continue;
            if (++heldCommits < MaxHeldCommits) return;
            break;
        }
        heldCommits = 0;
        Preferences.Commit(Clock.unscaledTimeAsDouble);
    }

    /// <summary>
    /// <paramref name="ready"/> is asked at each frame's end whether the preference store may take its copy now; while
    /// it says no, the frame's changes wait for the next frame's end.
    /// </summary>
    public void AddCommitHold(Func<bool> ready) => commitHolds.Add(ready);

    public void RemoveCommitHold(Func<bool> ready) => commitHolds.Remove(ready);

    /// <summary>Raised once when the world ends (the window closed, the process asked to stop): the last chance to store state.</summary>
    public event Action? Quitting;

    private void Compact()
    {
        listsDirty = false;
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        objects.RemoveAll(static o => o is null);
        for (int i = 0; i < objects.Count; i++) objects[i]!.registryIndex = i;
        for (int i = 0; i < kindListArray.Length; i++) kindListArray[i].DropDestroyed();
    }

    // ---- creation -----------------------------------------------------------------------------

    /// <summary>
    /// Holds back creation steps until the matching <see cref="EndBuild"/>, then runs them across every object
    /// built meanwhile, ordered by execution order and then creation order. Scene and template loading use this so
    /// that all fields and references are set before any creation step runs.
    /// </summary>
    public void BeginBuild() => creationDepth++;

    public void EndBuild()
    {
        if (creationDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--creationDepth > 0) return;
        var built = creationBatch.ToArray();
        creationBatch.Clear();
        foreach (var go in built)
        {
            go.InBuild = false;
            if (!go.IsDestroyed) RefreshActiveFlag(go);
        }
        foreach (var go in built)
            if (!go.IsDestroyed && go.ActiveInHierarchyCached)
                foreach (var c in go.components)
                    if (c is MonoBehaviour mb && !mb.awoken) creationOrder.Add(mb);
        creationOrder.Sort(CompareOrder);
        var order = creationOrder.ToArray();
        creationOrder.Clear();
        foreach (var mb in order)
        {
            if (mb.IsDestroyed || mb.awoken || !mb.gameObject.activeInHierarchy) continue;
            Activate(mb);
        }
        foreach (var go in built)
            if (!go.IsDestroyed && go.activeInHierarchy)
                foreach (var c in go.components)
                    if (c is Behaviour b and not MonoBehaviour) b.IsRunning = b.enabled;
    }

    private void RefreshActiveFlag(GameObject go)
    {
        var parent = go.transform.parent;
        go.ActiveInHierarchyCached = go.activeSelf && (parent is null || parent.gameObject.ActiveInHierarchyCached);
    }

    internal void Register(GameObject go)
    {
        go.registryIndex = objects.Count;
        objects.Add(go);
        if (creationDepth > 0)
        {
            go.InBuild = true;
            creationBatch.Add(go);
        }
    }

    internal Component AddComponent(GameObject go, Component component)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed '{go.name}'");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(go);
        go.components.Add(component);
        go.kindBits |= KindBits.MaskOf(component.GetType());
        if (component is Camera camera && !go.IsTemplate) cameras.Add(camera);
        if (!go.IsTemplate)
            for (int i = 0; i < kindListArray.Length; i++) kindListArray[i].Offer(component);
        if (component is MonoBehaviour mb) mb.sequence = nextSequence++;
        if (go.IsTemplate || go.InBuild) return component;
        if (!go.activeInHierarchy) return component;
        if (component is MonoBehaviour m) Activate(m);
        else if (component is Behaviour b) b.IsRunning = b.enabled;
        return component;
    }

    /// <summary>Awake (once), then OnEnable when enabled; queues Start.</summary>
    private void Activate(MonoBehaviour mb)
    {
        if (IsDestroyPending(mb)) return;
        if (!mb.awoken)
        {
            mb.awoken = true;
            Guard(mb, static m => m.CallAwake());
            if (mb.IsDestroyed || IsDestroyPending(mb) || !mb.gameObject.activeInHierarchy) return;
        }
        if (mb.enabled && !mb.IsRunning) Enable(mb);
    }

    private void Enable(MonoBehaviour mb)
    {
        mb.IsRunning = true;
        if (!mb.started && !mb.startQueued)
        {
            mb.startQueued = true;
            pendingStart.Add(mb);
        }
        Guard(mb, static m => m.CallOnEnable());
    }

    private void Disable(MonoBehaviour mb)
    {
        mb.IsRunning = false;
        Guard(mb, static m => m.CallOnDisable());
    }

    internal void OnEnabledChanged(Behaviour behaviour)
    {
        var go = behaviour.gameObject;
        if (go.IsDestroyed || behaviour.IsDestroyed || !go.activeInHierarchy) return;
        if (go.InBuild) return;
        if (behaviour is not MonoBehaviour mb)
        {
            behaviour.IsRunning = behaviour.enabled;
            return;
        }
        if (mb.enabled && !mb.IsRunning)
        {
            if (!mb.awoken) Activate(mb);
            else Enable(mb);
        }
        else if (!mb.enabled && mb.IsRunning) Disable(mb);
    }

    internal void OnActiveSelfChanged(GameObject go) => UpdateActivation(go);

    internal void OnParentChanged(GameObject go) => UpdateActivation(go);

    private void UpdateActivation(GameObject go)
    {
        if (go.IsTemplate || go.IsDestroyed) return;
        var parent = go.transform.parent;
        bool active = go.activeSelf && (parent is null || parent.gameObject.ActiveInHierarchyCached);
        if (active == go.ActiveInHierarchyCached) return;
        if (go.InBuild)
        {
            SetActiveFlagsQuietly(go, active);
            return;
        }
        Propagate(go, active);
    }

    private static void SetActiveFlagsQuietly(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchyCached = parentActive && go.activeSelf;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetActiveFlagsQuietly(t.GetChild(i).gameObject, go.ActiveInHierarchyCached);
    }

    private void Propagate(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        if (active)
        {
            go.ActiveInHierarchyCached = true;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is MonoBehaviour mb) { if (!mb.IsDestroyed) Activate(mb); }
                else if (list[i] is Behaviour b) b.IsRunning = b.enabled;
            }
        }
        else
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is MonoBehaviour mb) { if (mb.IsRunning) Disable(mb); }
                else if (list[i] is Behaviour b) b.IsRunning = false;
            }
            go.ActiveInHierarchyCached = false;
            Coroutines.StopAllOn(go);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && child.ActiveInHierarchyCached != active) Propagate(child, active);
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void QueueDestroy(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        destroyQueue.Add(obj);
        MarkDestroyPending(obj);
    }

    internal void QueueDestroy(Object? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.timeAsDouble + delay));
            return;
        }
        destroyQueue.Add(obj);
        MarkDestroyPending(obj);
    }

    // An object destroyed while it is being created (a second singleton removing itself in Awake) must not go on to
    // be enabled, started and stepped in the frame before its destruction takes effect.
    private static void MarkDestroyPending(Object obj)
    {
        switch (obj)
        {
            case GameObject go:
                MarkTreeDestroyPending(go);
                break;
            case Transform t:
                MarkTreeDestroyPending(t.gameObject);
                break;
            default:
                obj.DestroyPending = true;
                break;
        }
    }

    private static void MarkTreeDestroyPending(GameObject go)
    {
        go.DestroyPending = true;
        foreach (var c in go.components) c.DestroyPending = true;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) MarkTreeDestroyPending(t.GetChild(i).gameObject);
    }

    private static bool IsDestroyPending(MonoBehaviour mb) => mb.DestroyPending || mb.gameObject.DestroyPending;

    internal void DestroyNow(Object? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { IsDestroyed: true }:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsTemplate)
        {
            MarkTreeDestroyed(go);
            return;
        }
        if (go.ActiveInHierarchyCached) Propagate(go, false);
        var parent = go.transform.parent;
        if (parent is not null)
        {
            parent.RemoveChildForDestroy(go.transform);
            go.transform.ClearParentForDestroy();
        }
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject);
        var list = go.components;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is MonoBehaviour mb && mb.awoken && !mb.IsDestroyed) Guard(mb, static m => m.CallOnDestroy());
            list[i].IsDestroyed = true;
            if (list[i] is Behaviour b) b.IsRunning = false;
        }
        go.IsDestroyed = true;
        Coroutines.StopAllOn(go);
        if (go.registryIndex >= 0 && go.registryIndex < objects.Count && ReferenceEquals(objects[go.registryIndex], go))
            objects[go.registryIndex] = null;
        go.registryIndex = -1;
        listsDirty = true;
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) MarkTreeDestroyed(t.GetChild(i).gameObject);
        foreach (var c in go.components) c.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is MonoBehaviour mb)
        {
            if (mb.IsRunning) Disable(mb);
            Coroutines.StopAll(mb);
            if (mb.awoken) Guard(mb, static m => m.CallOnDestroy());
        }
        if (c is Behaviour b) b.IsRunning = false;
        c.IsDestroyed = true;
        go.components.Remove(c);
        listsDirty = true;
    }

    internal void MarkPersistent(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        MoveToScene(root, Scenes.PersistentScene);
    }

    private static void MoveToScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) MoveToScene(t.GetChild(i).gameObject, scene);
    }

    // ---- scenes and resources -----------------------------------------------------------------

    internal void RequestSceneLoad(int buildIndex)
    {
        ContentFor(buildIndex);
        Scenes.PendingLoad = buildIndex;
    }

    private IContentSource ContentFor(int buildIndex)
    {
        var content = Content ?? throw new InvalidOperationException("no content source: scenes cannot be loaded");
        if (buildIndex < 0 || buildIndex >= content.SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build has {content.SceneCount} scenes");
        return content;
    }

    /// <summary>Replaces the loaded scene with the one at <paramref name="buildIndex"/> at once (between frames).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var content = ContentFor(buildIndex);
        current = this;
        var old = Scenes.ActiveScene;
        foreach (var go in objects.ToArray())
            if (go is not null && !go.IsDestroyed && go.transform.parent is null && go.Scene != Scenes.PersistentScene)
                DestroyNow(go);
        old.isLoaded = false;
        Compact();
        Scenes.sceneUnloaded.Invoke(old);
        var scene = new Scene(content.SceneName(buildIndex), buildIndex);
        Scenes.ActiveScene = scene;
        BeginBuild();
        try
        {
            content.BuildScene(this, scene.name);
        }
        finally
        {
            EndBuild();
        }
        Scenes.sceneLoaded.Invoke(scene);
    }

    internal object? LoadResource(string name, Type type) => Content?.Load(this, name, type);

    internal Object Instantiate(Object original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        var cloner = Cloner ?? throw new InvalidOperationException("no object cloner: templates cannot be copied");
        BeginBuild();
        Object copy;
        try
        {
            copy = cloner.Clone(this, original, parent);
            // Settings assets have no place in the scene.
            var root = copy as GameObject ?? (copy as Component)?.gameObject;
            if (position is { } p && root is not null) root.transform.position = p;
            if (rotation is { } r && root is not null) root.transform.rotation = r;
        }
        finally
        {
            EndBuild();
        }
        return copy;
    }

    // ---- queries ------------------------------------------------------------------------------

    internal void FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        ulong kind = KindBit<T>.Value;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || (go.kindBits & kind) == 0 || go.IsDestroyed) continue;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        ulong kind = KindBit<T>.Value;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || (go.kindBits & kind) == 0 || go.IsDestroyed) continue;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    /// <summary>The first enabled camera tagged "MainCamera" in object order, else the first enabled camera.</summary>
    internal Camera? FindMainCamera()
    {
        Camera? tagged = null, fallback = null;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var cam = cameras[i];
            if (cam.IsDestroyed) { cameras.RemoveAt(i); continue; }
            var go = cam.gameObject;
            if (go.registryIndex < 0 || !go.activeInHierarchy || !cam.enabled) continue;
            if (go.CompareTag("MainCamera") && (tagged is null || EarlierInObjectOrder(cam, tagged))) tagged = cam;
            if (fallback is null || EarlierInObjectOrder(cam, fallback)) fallback = cam;
        }
        return tagged ?? fallback;
    }

    // Within one object the earlier component comes first, as a walk over the objects' components finds them.
    private static bool EarlierInObjectOrder(Camera a, Camera b) =>
        a.gameObject == b.gameObject ? a.gameObject.components.IndexOf(a) < b.gameObject.components.IndexOf(b)
            : a.gameObject.registryIndex < b.gameObject.registryIndex;

    /// <summary>
    /// Every live scene component of kind <typeparamref name="T"/> (active or not), kept up to date from the first
    /// request on: the list for code that looks at all of a kind every frame.
    /// </summary>
    public ComponentList<T> Components<T>() where T : Component
    {
        if (kindLists.TryGetValue(typeof(T), out var known)) return (ComponentList<T>)known;
        var list = new ComponentList<T>();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false } go)
                foreach (var c in go.components)
                    if (!c.IsDestroyed) list.Offer(c);
        kindLists[typeof(T)] = list;
        kindListArray = [.. kindListArray, list];
        return list;
    }

    /// <summary>Every live scene object, roots and children, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false } go) yield return go;
    }

    /// <summary>Visits every live object without allocating (for renderers and services).</summary>
    public void ForEachObject<TState>(ref TState state, RefAction<TState> visit)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false } go) visit(ref state, go);
    }

    public delegate void RefAction<TState>(ref TState state, GameObject go);

    internal GameObject? FindObjectByName(string name)
    {
        foreach (var go in objects)
            if (go is { IsDestroyed: false } && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal int RootIndexOf(GameObject go)
    {
        int index = 0;
        foreach (var o in objects)
        {
            if (o is null || o.transform.parent is not null || o.Scene != go.Scene) continue;
            if (ReferenceEquals(o, go)) return index;
            index++;
        }
        return -1;
    }

    public void Dispose()
    {
        current = this;
        if (Quitting is { } quitting) Guard(quitting);
        Quitting = null;
        Preferences.Save();
        Preferences.Commit(Clock.unscaledTimeAsDouble);
        if (ReferenceEquals(current, this)) current = null;
    }
}
