namespace Aftermath.Engine;

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally with rounded corners, and optionally filled only
/// in part (a bar or a radial dial) by <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

    [SerializeField("m_FillAmount")] private float fillAmountValue = 1f;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>For bars, 0 fills from the left (or bottom), 1 from the right (or top); radial fills start at the top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Corner radius in canvas units for rounded panels; 0 draws sharp corners.</summary>
    public float cornerRadius;

    public float fillAmount
    {
        get => Mathf.Clamp01(fillAmountValue);
        set => fillAmountValue = Mathf.Clamp01(value);
    }

    /// <summary>Sets <see cref="sprite"/> to the sprite stored under a resource name; false (and no change) when there is none.</summary>
    public bool TrySetSprite(string resourceName)
    {
        var loaded = Resources.Load<Sprite>(resourceName);
        if (loaded is null) return false;
        sprite = loaded;
        return true;
    }
}
