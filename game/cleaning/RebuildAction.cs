using Aftermath.Engine;

/// <summary>
/// The last phase of a level: shows the rebuilt town, hides what must disappear, and ends once the scene's rebuild
/// animation has reported its end through <see cref="Done"/>. Kept disabled until the cleaning phase is over.
/// </summary>
public class RebuildAction : CharacterAction
{
    public GameObject[] activate = [];
    public GameObject[] deactivate = [];
    private bool done;

    public bool IsDone => done;

    public void Done() => done = true;

    protected override void Awake()
    {
        foreach (var go in activate)
            if (go != null) go.SetActive(false);
    }

    protected override void Start() => Begin();

    protected override void OnBegin()
    {
        base.OnBegin();
        foreach (var go in activate)
            if (go != null) go.SetActive(true);
        foreach (var go in deactivate)
            if (go != null) go.SetActive(false);
    }

    protected override void OnAction()
    {
        if (done) NextState();
    }
}
