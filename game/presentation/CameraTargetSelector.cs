using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Selects a <see cref="CameraTarget"/> by tapping it; the next tap anywhere deselects it.</summary>
public sealed partial class CameraTargetSelector : MonoBehaviour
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
        File.AppendAllText("/tmp/dbg.txt", $"upd {Time.frameCount}\n");
        var events = World.Current.FindService<EventSystem>();
        if (events != null && events.currentSelectedGameObject != null) return;
        if (!Input.GetMouseButtonDown(0)) return;
        File.AppendAllText("/tmp/dbg.txt", $"DBG selector down target={target} frame={Time.frameCount}\n");
        if (target == null)
        {
            var camera = Camera.main;
            File.AppendAllText("/tmp/dbg.txt", $"cam={camera?.name} mp={Input.mousePosition} fov={camera?.fieldOfView} pos={camera?.transform.position} hit={(camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var h2, float.PositiveInfinity, layerMask))}\n");
            if (camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, layerMask))
            {
                target = hit.collider.GetComponent<CameraTarget>();
                File.AppendAllText("/tmp/dbg.txt", $"set {hit.collider.name} {target} {target is null} {hit.collider.gameObject.GetComponents<Component>().Length}\n");
                return;
            }
        }
        target = null;
    }
}
