using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Selects a <see cref="CameraTarget"/> by tapping it; the next tap anywhere deselects it.</summary>
public sealed class CameraTargetSelector : MonoBehaviour
{
    public LayerMask layerMask;
    public CameraTarget? target;
    public ChangeTargetDelegate onChange = new();
    public CameraTarget? oldTarget;

    protected override void Update()
    {
        if (target != oldTarget)
        {
            onChange.Invoke(target);
            oldTarget = target;
        }
        // A press on an interface control selects it before this step runs, so such taps never reach the scene.
        var events = World.Current.FindService<EventSystem>();
        if (events != null && events.currentSelectedGameObject != null) return;
        if (!Input.GetMouseButtonDown(0)) return;
        if (target == null)
        {
            var camera = Camera.main;
            if (camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, layerMask))
            {
                target = hit.collider.GetComponent<CameraTarget>();
                return;
            }
        }
        target = null;
    }

    /// <summary>Raised with the new selection (or none).</summary>
    public sealed class ChangeTargetDelegate : GameEvent<CameraTarget?>
    {
    }
}
