/// <summary>A rescuer: walks to an injured person at its walking speed and carries the person at its carrying speed.</summary>
public class RescueCharacter : Character
{
    public float walkSpeed;
    public float carrySpeed;
}
