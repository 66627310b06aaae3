namespace Aftermath.Engine;

/// <summary>Base of interface components: their rectangle, and a hook for when its dimensions change.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    private RectTransform? rectCache;

    /// <summary>The rectangle on the same object, added at first use when missing.</summary>
    public RectTransform rectTransform => rectCache ??= RectTransform.Of(gameObject);

    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>Called when anchors, pivot, position or size of the object's own rectangle change.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    internal void CallRectTransformDimensionsChange() => OnRectTransformDimensionsChange();

    protected override void Awake() => _ = rectTransform;
}
