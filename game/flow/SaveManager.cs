using Aftermath.Engine;

/// <summary>
/// Keeps which entities of each level are used up. At level start it loads the record, hands the running level's
/// entry to both phase managers (which remove what is already used up and then mark entities as play goes on), and
/// writes the whole record back every 2 seconds: the text is built on a background thread from a deep copy taken on
/// the main thread, and written on the main thread through the task runner.
/// An entity marked used up is saved in the frame it was marked, and the preference store takes no copy while such a
/// save is on its way: the money a sale paid and the entity it used up reach the disk in the same commit. When the
/// scene changes or the game ends, the record is written at once, on the main thread.
/// Runs its creation step before the phase managers and the wreckage groups collect their objects.
/// </summary>
[DefaultExecutionOrder(-100)]
public class SaveManager : MonoBehaviour
{
    private const float AutoSaveInterval = 2f;

    public CleaningManager? cleaningManager;
    public RescueManager? rescueManager;
    private SaveData savedData = new();
    private bool saving;
    // Saves are numbered as they start: a save bound to a scene event may start while another is in flight, and
    // their background threads may finish in either order; an older text never replaces a newer one.
    private int lastStarted;
    private int lastWritten;
    private int entitiesAtLastSave;
    private Func<bool>? commitReady;
    private Action? onQuitting;

    public static SaveManager? Instance
    {
        get => PerWorld<SaveManager>.Current.Value;
        private set => PerWorld<SaveManager>.Current.Value = value;
    }

    public SaveData SavedData => savedData;

    /// <summary>True while a save is being built or waits to be written.</summary>
    public bool IsSaving => saving;

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        var settings = GameSettings.Instance;
        if (settings == null) return;
        if (settings.autoLoad) LoadData();
        if (!settings.autoSave) return;
        var world = World.Current;
        commitReady = ReadyToCommit;
        onQuitting = WriteNow;
        world.AddCommitHold(commitReady);
        world.Quitting += onQuitting;
        StartCoroutine(AutoSave());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(PerWorld<SaveManager>.Current.Value, this)) return;
        Instance = null;
        if (commitReady is null) return;
        // A scene change: what was marked since the last save must not wait for a tick that never comes.
        WriteNow();
        var world = World.Current;
        world.RemoveCommitHold(commitReady);
        world.Quitting -= onQuitting;
    }

    // Runs after every component's frame step, so the sales of this frame are in the save it starts.
    protected override void LateUpdate()
    {
        if (commitReady is not null && !saving && EntityCount() != entitiesAtLastSave) SaveData();
    }

    private bool ReadyToCommit() => !saving && EntityCount() == entitiesAtLastSave;

    private int EntityCount()
    {
        int count = 0;
        foreach (var level in savedData.levels.Values) count += level.entities.Count;
        return count;
    }

    /// <summary>Brings the kept record up to date: repaired where needed, with the cleaning's state of this level.</summary>
    private void RefreshRecord()
    {
        SaveData? data = savedData;
        FixData(ref data);
        savedData = data!;
        var level = savedData.levels[CurrentLevelIndex];
        cleaningManager?.GetSaveState(ref level);
        savedData.levels[CurrentLevelIndex] = level;
    }

    /// <summary>
    /// Writes the record on this thread at once (the scene ends or the game quits); a text still being built is older
    /// and will not replace it.
    /// </summary>
    private void WriteNow()
    {
        RefreshRecord();
        int number = ++lastStarted;
        try
        {
            PlayerPrefs.SetString(SaveDataStore.Key, JsonUtils.ToJson(savedData));
            lastWritten = number;
        }
        catch (Exception e)
        {
            Debug.LogError($"Saving the level state failed: the save text could not be written ({e.Message}).");
        }
        saving = false;
        entitiesAtLastSave = EntityCount();
    }

    /// <summary>Saves now when auto-save is on; for scene wiring.</summary>
    public void OnLevelComplete()
    {
        if (GameSettings.Instance is { autoSave: true }) SaveData();
    }

    /// <summary>Trims a list to <paramref name="length"/> from the end, or appends new elements until it has that many.</summary>
    public static void FixLength<T>(ref List<T> list, int length) where T : new()
    {
        list ??= new List<T>();
        if (list.Count > length) list.RemoveRange(length, list.Count - length);
        while (list.Count < length) list.Add(new T());
    }

    private static int CurrentLevelIndex => SceneManager.GetActiveScene().buildIndex;

    private static void FixData(ref SaveData? data)
    {
        data ??= new SaveData();
        if (!data.levels.ContainsKey(CurrentLevelIndex)) data.levels[CurrentLevelIndex] = new SaveLevelData();
    }

    private void LoadData()
    {
        var loaded = SaveDataStore.Load();
        FixData(ref loaded);
        var level = loaded!.levels[CurrentLevelIndex];
        rescueManager?.SetSaveState(ref level);
        cleaningManager?.SetSaveState(ref level);
        loaded.levels[CurrentLevelIndex] = level;
        savedData = loaded;
    }

    private void SaveData()
    {
        entitiesAtLastSave = EntityCount();
        var runner = TaskController.Instance;
        if (runner == null) return;
        saving = true;
        RefreshRecord();
        var copy = savedData.DeepCopy();
        int number = ++lastStarted;
        runner.RunOnBackground(() => BuildAndQueueWrite(runner, copy, number));
    }

    // Background thread: build the text, then hand the write (or the failure) back to the main thread.
    private void BuildAndQueueWrite(TaskController runner, SaveData copy, int number)
    {
        string text;
        try
        {
            text = JsonUtils.ToJson(copy);
        }
        catch (Exception e)
        {
            runner.RunOnMainThread(() => FinishFailedSave(number, "the save text could not be built", e), 0);
            return;
        }
        runner.RunOnMainThread(() => WriteText(text, number), 0);
    }

    private void WriteText(string text, int number)
    {
        if (number > lastWritten)
        {
            try
            {
                PlayerPrefs.SetString(SaveDataStore.Key, text);
            }
            catch (Exception e)
            {
                FinishFailedSave(number, "the save text could not be written", e);
                return;
            }
            lastWritten = number;
        }
        if (number == lastStarted) saving = false;
    }

    // A failed save must not stay in flight, or no later auto-save would ever start.
    private void FinishFailedSave(int number, string what, Exception e)
    {
        if (number == lastStarted) saving = false;
        Debug.LogError($"Saving the level state failed: {what} ({e.Message}); the next save tries again.");
    }

    private System.Collections.IEnumerator AutoSave()
    {
        var wait = new WaitForSeconds(AutoSaveInterval);
        while (true)
        {
            if (!saving) SaveData();
            yield return wait;
        }
    }

    /// <summary>Raised by an action whose target entity has been used up, so its manager records it in the save state.</summary>
    public sealed class InvalidateStateEvent : GameEvent
    {
    }
}
