using Aftermath.Engine;

/// <summary>Re-parents an object to a carry point, keeping it where it is in the world.</summary>
public class PickupAction : CharacterAction
{
    public Transform? target;
    public Transform? parent;

    protected override void OnAction()
    {
        target?.SetParent(parent, true);
        NextState();
    }
}
