using System.Collections;
using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// One clean run: the worker walks to a piece (or, as a machine, to a whole group), cleans it for a timed step (one
/// sale of the bonus product at its end, and the wreckage counts as cleaned), queues at the truck, carries the debris
/// there, drops it into the bed and, a second later, counts one delivery.
/// </summary>
public class CleanAction : CrewRunAction
{
    private const float MagnetReach = 1f;
    private const float MagnetClearance = 1f;
    private const float MagnetParkHeight = 100f;
    private const float DeliverySeconds = 1f;

    public CleaningCharacter? cleaningCharacter;
    public Wreckage? wreckage;
    public CleaningCharacterEvents[] _characterEvents = [];

    private MagnetController? magnetController;
    private WreckageGroup? group;

    protected override Character? Worker => cleaningCharacter;

    protected override Transform? WorkPosition => wreckage != null ? wreckage.actionPosition : null;

    protected override Transform? WorkFacing => wreckage != null ? wreckage.transform : null;

    protected override void Prepare(Character worker)
    {
        magnetController = worker.GetComponent<MagnetController>();
        _characterEvents = worker.GetComponentsInChildren<CleaningCharacterEvents>(true);
        group = wreckage as WreckageGroup;
    }

    protected override void OnEnterAction()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.leaveTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.enterTool, true);
            part.SetTrigger(part.enterTrigger);
        }
    }

    protected override void OnEnterEnd()
    {
        AllToolsOff();
        base.OnEnterEnd();
    }

    // The magnet comes down to just above the wreckage.
    protected override void OnTimerBegin()
    {
        if (magnetController != null && wreckage != null) magnetController.Height = wreckage.transform.position.Y + MagnetClearance;
    }

    protected override void OnTimerAction()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.leaveTool, false);
            part.ToggleTool(part.actionTool, true);
        }
        var target = group;
        bool lift = target != null && magnetController != null;
        foreach (var part in _characterEvents)
        {
            if (!part.isActiveAndEnabled) continue;
            part.SetTrigger(part.actionTrigger);
            var carry = part.carryPosition;
            if (!lift || carry == null) continue;
            if (Vector3.Distance(carry.position, target!.transform.position) >= MagnetReach) continue;
            foreach (var piece in target.Wreckage)
                if (piece != null) piece.Magnet(carry);
        }
    }

    protected override void OnTimerEnd()
    {
        if (magnetController != null) magnetController.Height = MagnetParkHeight;
        base.OnTimerEnd();
    }

    protected override void OnLeaveAction()
    {
        var piece = group == null ? wreckage : null;
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.leaveTool, true);
            part.SetTrigger(part.leaveTrigger);
            if (piece == null || !part.isActiveAndEnabled || part.carryPosition == null) continue;
            var t = piece.transform;
            t.SetParent(part.carryPosition, true);
            t.localPosition = Vector3.Zero;
        }
    }

    protected override void OnLeaveEnd()
    {
        var vehicle = Vehicle;
        var bed = vehicle != null ? vehicle.dropPosition : null;
        if (group != null)
        {
            foreach (var piece in group.Wreckage)
                if (piece != null) DropInto(bed, piece, keepPlace: true);
        }
        else if (wreckage != null)
        {
            DropInto(bed, wreckage, keepPlace: false);
        }
        StartCoroutine(Deliver());
    }

    // A vehicle without a bed has nowhere to carry the debris off to: it is taken at once, rather than dropped at
    // the world's origin (where a piece set to the bed's place would land) and left lying there for good.
    private static void DropInto(Transform? bed, Wreckage piece, bool keepPlace)
    {
        if (bed == null)
        {
            Destroy(piece.gameObject);
            return;
        }
        var t = piece.transform;
        t.SetParent(bed, true);
        if (!keepPlace) t.localPosition = Vector3.Zero;
        piece.Drop();
    }

    private IEnumerator Deliver()
    {
        yield return new WaitForSeconds(DeliverySeconds);
        AllToolsOff();
        Delivered();
    }

    private void AllToolsOff()
    {
        foreach (var part in _characterEvents)
        {
            part.ToggleTool(part.enterTool, false);
            part.ToggleTool(part.actionTool, false);
            part.ToggleTool(part.leaveTool, false);
        }
    }
}
