/// <summary>A cleaning worker; one whose <see cref="carryGroups"/> is set (a machine with a magnet) takes whole wreckage groups.</summary>
public class CleaningCharacter : Character
{
    public float walkSpeed;
    public float carrySpeed;
    public bool carryGroups;

    public bool CarryGroups => carryGroups;
}
