using System.Globalization;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// Where the town stands: its number ("TOWN 7", the build index) and the running phase's progress, the injured rescued
/// of all in the rescue and the wreckage pieces cleared of all in the cleaning. The totals are the level's own (set
/// per scene), so what was done before a restart still counts; the texts change only when a count does.
/// </summary>
public sealed class TownProgress : MonoBehaviour
{
    public Text? townText;
    public Text? progressText;
    public RescueManager? rescueManager;
    public CleaningManager? cleaningManager;

    /// <summary>How many injured people and wreckage pieces the level holds in all.</summary>
    public int injuredTotal;
    public int piecesTotal;

    private readonly List<Entity> injured = new();
    private readonly List<Entity> pieces = new();
    private int shownTown = -1;
    private int shownDone = -1;
    private GameManager.Phase? shownPhase;
    private int seenMarks = -1;

    protected override void Start()
    {
        // What the save left of the level: the used-up objects are gone by now, and count as done.
        foreach (var person in FindObjectsOfType<InjuredCharacter>(includeInactive: true))
            if (person.GetComponent<Entity>() is { } entity) injured.Add(entity);
        foreach (var piece in FindObjectsOfType<Wreckage>(includeInactive: true))
            if (piece is not WreckageGroup && piece.GetComponent<Entity>() is { } entity) pieces.Add(entity);
    }

    protected override void LateUpdate()
    {
        int town = SceneManager.GetActiveScene().buildIndex;
        if (town != shownTown && townText != null)
        {
            shownTown = town;
            townText.text = "TOWN " + town.ToString(CultureInfo.InvariantCulture);
        }
        var phase = GameManager.Instance != null ? GameManager.Instance.CurrentPhase : GameManager.Phase.Rescue;
        // The record only grows as objects are marked: counting again is needed only when it did (or the phase changed).
        var record = rescueManager != null ? rescueManager.saveData : cleaningManager != null ? cleaningManager.saveData : null;
        int marks = record?.entities.Count ?? -2;
        if (record != null && marks == seenMarks && phase == shownPhase) return;
        seenMarks = marks;
        int done = phase switch
        {
            GameManager.Phase.Rescue => Done(injured, injuredTotal, rescueManager != null ? rescueManager.saveData : null),
            GameManager.Phase.Clean => Done(pieces, piecesTotal, cleaningManager != null ? cleaningManager.saveData : null),
            _ => 0,
        };
        if (done == shownDone && phase == shownPhase) return;
        shownDone = done;
        shownPhase = phase;
        if (progressText == null) return;
        progressText.text = phase switch
        {
            GameManager.Phase.Rescue => "RESCUED " + Count(done, injuredTotal),
            GameManager.Phase.Clean => "CLEARED " + Count(done, piecesTotal),
            _ => "REBUILDING",
        };
    }

    /// <summary>The total less those still waiting: an object counts as done once the level's record marks it, or once it is gone.</summary>
    private static int Done(List<Entity> left, int total, SaveLevelData? record)
    {
        int waiting = 0;
        foreach (var entity in left)
            if (entity != null && (record == null || !record.IsEntityDestroyed(entity))) waiting++;
        return Math.Clamp(total - waiting, 0, total);
    }

    private static string Count(int done, int total)
        => done.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
}
