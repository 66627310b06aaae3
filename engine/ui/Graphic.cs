namespace Aftermath.Engine;

/// <summary>A visible interface element: drawn by the app, and a target for the pointer when <see cref="raycastTarget"/>.</summary>
public abstract class Graphic : UIBehaviour, IFadeTarget
{
    public Color color = Color.white;

    /// <summary>Whether the pointer hits this element (and so is over the interface here).</summary>
    public bool raycastTarget = true;

    internal Selectable? tintSource;

    /// <summary>The colour's opacity, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(Mathf.Clamp01(value));
    }

    /// <summary>The tint of the control that uses this graphic as its target (white when there is none).</summary>
    public Color tint => tintSource is { } s && s.isActiveAndEnabled ? s.CurrentTint : Color.white;

    /// <summary>Asks for a layout pass over the layout that contains this element.</summary>
    protected void SetLayoutDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
}
