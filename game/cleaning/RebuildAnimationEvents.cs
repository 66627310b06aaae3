using Aftermath.Engine;

/// <summary>The hook through which the rebuild animation reports its end.</summary>
public class RebuildAnimationEvents : MonoBehaviour
{
    public sealed class CompleteEvent : GameEvent { }

    public CompleteEvent onComplete = new();

    public void Complete() => onComplete.Invoke();
}
