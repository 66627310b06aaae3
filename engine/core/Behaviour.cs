namespace Aftermath.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsAttached && !gameObject.IsTemplate) gameObject.World.OnEnabledChanged(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsRunning;

    /// <summary>Set between the enable step and the disable step; the per-frame loops test only this.</summary>
    internal bool IsRunning { get; set; }
}
