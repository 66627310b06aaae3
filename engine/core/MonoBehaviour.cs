using System.Collections;

namespace Aftermath.Engine;

/// <summary>
/// A scripted component. The engine calls its hooks in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (after every field of a loaded scene or template is set);</item>
/// <item><c>OnEnable</c> each time it becomes enabled and active;</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which it runs (a component added during a frame starts in the next one);</item>
/// <item><c>Update</c>, then <c>LateUpdate</c>, every frame while enabled and active;</item>
/// <item><c>OnDisable</c> each time it stops being enabled and active, and before <c>OnDestroy</c>;</item>
/// <item><c>OnDestroy</c> once, when destroyed, if it was ever awake.</item>
/// <item><c>OnTriggerEnter</c> when physics finds a new overlap with a trigger, before the frame's Updates.</item>
/// </list>
/// Kinds with a <see cref="DefaultExecutionOrderAttribute"/> run each step before kinds with a higher order. A component
/// whose destruction is asked for before it has started is not enabled, started or stepped while it waits for it.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal long sequence;

    /// <summary>The kind's hooks and step order, looked up once here: sorting a town's behaviours asked for them thousands of times.</summary>
    internal readonly HookTable.Info hooks;

    protected MonoBehaviour() => hooks = HookTable.For(GetType());

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on both objects when a collider starts to overlap a trigger collider.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    /// <summary>Runs the routine at once up to its first wait; it ends with this component or its object's deactivation.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject.World.Coroutines.Stop(routine);
    }
}
