namespace Aftermath.Engine;

/// <summary>How a canvas is shown.</summary>
public enum RenderMode
{
    /// <summary>Drawn over the 3D scene, covering the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in the scene by its transform (texts over characters).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of an interface tree. Screen-space canvases cover the screen and are drawn and hit-tested in
/// <see cref="sortingOrder"/> (higher on top), then in hierarchy order; a canvas nested in another is part of it.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    internal long registration;

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> on the same object, else 1.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    protected override void OnEnable() => UISystem.Of(gameObject.World).Register(this);

    protected override void OnDisable() => UISystem.Of(gameObject.World).Unregister(this);
}
