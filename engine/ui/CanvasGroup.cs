namespace Aftermath.Engine;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies into every graphic below it; without
/// <see cref="interactable"/> the controls below ignore input; without <see cref="blocksRaycasts"/> the pointer passes
/// through. A group that blocks swallows pointer input even at alpha 0.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, IFadeTarget
{
    [SerializeField] private float m_Alpha = 1f;

    public float alpha
    {
        get => Mathf.Clamp01(m_Alpha);
        set => m_Alpha = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool ignoreParentGroups;
}
