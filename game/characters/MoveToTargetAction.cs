using Aftermath.Engine;

/// <summary>Walks a movement to a target (and turns it to a facing object) and waits for arrival.</summary>
public class MoveToTargetAction : CharacterAction
{
    public CharacterMovement? characterMovement;
    public Transform? target;
    public Transform? direction;
    private bool actionDone;
    private bool awaitingArrival;
    private CharacterMovement? listenedMovement;

    // Composites set the movement when they build their walks, so the listener is in place before the first walk starts.
    protected override void Start()
    {
        if (characterMovement != null) Listen(characterMovement);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        actionDone = false;
        if (characterMovement == null) return;
        Listen(characterMovement);
        awaitingArrival = true;
        characterMovement.Target = target;
        characterMovement.Direction = direction;
    }

    /// <summary>
    /// The arrival listener stays on the movement and is switched by a flag, so that starting a walk adds no
    /// listener (and allocates nothing) once the action has walked with that movement.
    /// </summary>
    private void Listen(CharacterMovement movement)
    {
        if (listenedMovement == movement) return;
        listenedMovement?.onTargetReached.RemoveListener(OnArrived);
        listenedMovement = movement;
        movement.onTargetReached.AddListener(OnArrived);
    }

    private void OnArrived()
    {
        if (!awaitingArrival) return;
        awaitingArrival = false;
        actionDone = true;
    }

    protected override void OnAction()
    {
        if (actionDone) NextState();
    }

    protected override void OnDestroy()
    {
        if (listenedMovement != null) listenedMovement.onTargetReached.RemoveListener(OnArrived);
    }
}
