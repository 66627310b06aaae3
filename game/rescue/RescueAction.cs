using Aftermath.Engine;

/// <summary>
/// One rescue run: the rescuer walks to an injured person, tends it for a timed care step (one sale of the bonus
/// product at its end, and the person counts as rescued), queues at the vehicle, carries the person there and
/// counts one load.
/// </summary>
public class RescueAction : CrewRunAction
{
    private const string TakeCareTrigger = "TakeCare";

    public RescueCharacter? rescueCharacter;
    public InjuredCharacter? injuredCharacter;

    private RescueCharacterEvents[] looks = [];

    protected override Character? Worker => rescueCharacter;

    protected override Transform? WorkPosition => injuredCharacter != null ? injuredCharacter.rescuePosition : null;

    protected override Transform? WorkFacing => injuredCharacter != null ? injuredCharacter.transform : null;

    protected override void Prepare(Character worker) => looks = worker.GetComponentsInChildren<RescueCharacterEvents>(true);

    protected override void OnEnterBegin()
    {
        base.OnEnterBegin();
        var rescuer = rescueCharacter!;
        var movement = rescuer.CharacterMovement;
        if (movement != null) movement.speed = rescuer.walkSpeed;
    }

    protected override void OnEnterAction()
    {
        foreach (var look in looks)
        {
            look.ToggleTool(look.leaveTool, false);
            look.ToggleTool(look.enterTool, true);
            look.SetTrigger(look.enterTrigger);
        }
    }

    protected override void OnEnterEnd()
    {
        ToolsOff();
        base.OnEnterEnd();
    }

    protected override void OnTimerAction()
    {
        foreach (var look in looks) look.SetTrigger(TakeCareTrigger);
    }

    protected override void OnLeaveBegin()
    {
        var rescuer = rescueCharacter!;
        var movement = rescuer.CharacterMovement;
        if (movement != null) movement.speed = rescuer.carrySpeed;
    }

    // Re-attaching every frame lets the person follow a look that changes during the carry.
    protected override void OnLeaveAction()
    {
        var person = injuredCharacter;
        foreach (var look in looks)
        {
            look.ToggleTool(look.enterTool, false);
            look.ToggleTool(look.leaveTool, true);
            look.SetTrigger(look.exitTrigger);
            if (person == null || !look.isActiveAndEnabled || look.injuredPosition == null) continue;
            var t = person.transform;
            t.SetParent(look.injuredPosition, false);
            t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
    }

    protected override void OnLeaveEnd()
    {
        ToolsOff();
        Delivered();
        if (injuredCharacter != null) Destroy(injuredCharacter.gameObject);
    }

    private void ToolsOff()
    {
        foreach (var look in looks)
        {
            look.ToggleTool(look.enterTool, false);
            look.ToggleTool(look.leaveTool, false);
        }
    }
}
