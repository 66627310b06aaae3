using Aftermath.Engine;

/// <summary>A vehicle driven by a truck cycle: where workers deliver, and the bed that carries what they bring.</summary>
public class Truck : MonoBehaviour
{
    public sealed class DepartEvent : GameEvent { }

    public sealed class LoadEvent : GameEvent { }

    /// <summary>The vehicle sets off from its stop with its load; a siren or an engine sound hooks on here.</summary>
    public DepartEvent onDepart = new();
    /// <summary>One delivery was put into the bed.</summary>
    public LoadEvent onLoad = new();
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
