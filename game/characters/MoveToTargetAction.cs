using Aftermath.Engine;

/// <summary>Walks a movement to a target (and turns it to a facing object) and waits for arrival.</summary>
public class MoveToTargetAction : CharacterAction
{
    public CharacterMovement? characterMovement;
    public Transform? target;
    public Transform? direction;
    private bool actionDone;
    private Action? arrivalHandler;

    protected override void OnBegin()
    {
        base.OnBegin();
        actionDone = false;
        if (characterMovement == null) return;
        arrivalHandler ??= OnArrived;
        // A restart before arrival must not leave a second listener behind.
        characterMovement.onTargetReached.RemoveListener(arrivalHandler);
        characterMovement.onTargetReached.AddListener(arrivalHandler);
        characterMovement.Target = target;
        characterMovement.Direction = direction;
    }

    private void OnArrived()
    {
        if (characterMovement != null && arrivalHandler != null) characterMovement.onTargetReached.RemoveListener(arrivalHandler);
        actionDone = true;
    }

    protected override void OnAction()
    {
        if (actionDone) NextState();
    }
}
