using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Reports, <see cref="triggerDelay"/> seconds of tween time later, each entry of an object tagged <see cref="tagName"/>.</summary>
public sealed class RemoteTrigger : MonoBehaviour
{
    /// <summary>Listeners receive the collider that entered.</summary>
    public sealed class RemoteTriggerDelegate : GameEvent<Collider>
    {
    }

    public string tagName = string.Empty;
    public float triggerDelay;
    public RemoteTriggerDelegate onTrigger = new();

    // The delay runs on the tween clock that ignores the engine's time scale: faster with the game speed, but not
    // stopped by a paused engine. It fires even if this trigger is disabled meanwhile.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(tagName)) return;
        Tweens.DelayedCall(triggerDelay, () => onTrigger.Invoke(other)).SetUpdate(true);
    }
}
