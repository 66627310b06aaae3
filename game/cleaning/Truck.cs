using Aftermath.Engine;

/// <summary>A vehicle driven by a truck cycle: where workers deliver, and the bed that carries what they bring.</summary>
public class Truck : MonoBehaviour
{
    public Transform? loadPosition;
    public Transform? dropPosition;
    private NavMeshAgent? agent;
    private CharacterMovement? characterMovement;

    public NavMeshAgent? Agent
    {
        get
        {
            if (agent == null) agent = GetComponent<NavMeshAgent>();
            return agent;
        }
        set => agent = value;
    }

    public CharacterMovement? CharacterMovement
    {
        get
        {
            if (characterMovement == null) characterMovement = GetComponent<CharacterMovement>();
            return characterMovement;
        }
        set => characterMovement = value;
    }
}
