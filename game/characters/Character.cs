/*
 * Holds the state that a crew manager and its runs share about one worker. IsFree goes false when
 * a run starts and true on delivery; the manager destroys the worker's object only once it is both
 * free and marked Destroyed.
 */
using Aftermath.Engine;

/// <summary>A walking worker: its agent, its movement, the progress bar over it and its wait icon.</summary>
public class Character : MonoBehaviour
{
    public ActionTimer? actionTimer;
    public Transform? waitIcon;
    [SerializeField] private bool isFree = true;
    private NavMeshAgent? agent;
    private CharacterMovement? characterMovement;
    /// <summary>
    /// Marks a worker that is to leave, while its object still exists: it finishes its current run
    /// but is handed no new one.
    /// </summary>
    private bool destroyed;

    public bool IsFree
    {
        get => isFree;
        set => isFree = value;
    }

    public NavMeshAgent? Agent
    {
        get
        {
            // Looked up on first use, so callers don't depend on Awake having run.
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

    public bool Destroyed
    {
        get => destroyed;
        set => destroyed = value;
    }

    protected override void Awake()
    {
        UpdateTimer(false, 0f);
        if (waitIcon != null) waitIcon.gameObject.SetActive(false);
    }

    /// <summary>Shows or hides the progress bar and stores its percent.</summary>
    public void UpdateTimer(bool active, float percent)
    {
        if (actionTimer == null) return;
        actionTimer.gameObject.SetActive(active);
        // Stored unclamped: TimerAction passes elapsed over duration, so 2.1 s into a 2 s step
        // gives 1.05.
        actionTimer.percent = percent;
    }
}
