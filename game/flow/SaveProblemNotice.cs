using Aftermath.Engine;

/// <summary>
/// A small line on the level interface while the game's state cannot be written ("Progress is not being saved: the
/// disk is full"), gone again once a write succeeds. The preference store keeps retrying meanwhile.
/// </summary>
public sealed class SaveProblemNotice : MonoBehaviour
{
    public GameObject? panel;
    public Text? label;

    private string? shown;

    protected override void Awake()
    {
        if (panel != null) panel.SetActive(false);
    }

    protected override void Update()
    {
        // The store hands out the same text for as long as one problem lasts, so a steady frame builds no string.
        string? problem = PlayerPrefs.WriteProblem;
        if (ReferenceEquals(problem, shown)) return;
        shown = problem;
        if (label != null && problem is not null) label.text = "Progress is not being saved: " + problem;
        if (panel != null) panel.SetActive(problem is not null);
    }
}
