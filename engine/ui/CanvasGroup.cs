namespace Aftermath.Engine;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies into every graphic below it; without
/// <see cref="interactable"/> the controls below ignore input; without <see cref="blocksRaycasts"/> the pointer passes
/// through. A group that blocks swallows pointer input even at alpha 0.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, IFadeTarget
{
    [SerializeField("m_Alpha")] private float alphaValue = 1f;

    public float alpha
    {
        get => Mathf.Clamp01(alphaValue);
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool ignoreParentGroups;
}
