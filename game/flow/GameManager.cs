using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// Runs one level scene through Rescue, Clean and Rebuild, switching the phase managers and interfaces, pays the
/// level's money trickle until cleaning is complete, records the level under "current_scene", and after the
/// rebuild fades out and loads the next build index (nothing after the last scene of a build without generated towns).
/// </summary>
[DefaultExecutionOrder(-50)]
public class GameManager : MonoBehaviour
{
    /// <summary>The phases of a level, in play order (the save records and the cheats panel name them).</summary>
    public enum Phase
    {
        Rescue = 100,
        Clean = 200,
        Rebuild = 300,
    }

    public const string CurrentSceneKey = "current_scene";

    public RescueManager? rescueManager;
    public CleaningManager? cleaningManager;
    public RebuildAction? rebuildAction;
    public GameObject? uiMain;
    public GameObject? uiRescue;
    public GameObject? uiCleaning;
    public ProductController? product;
    private bool complete;
    private float moneyTime;
    public float moneyTimeout = 1f;
    private Phase currentPhase = Phase.Rescue;

    private Action? onRescueComplete;
    private Action? onCleaningComplete;
    private Action? onRebuildComplete;

    public static GameManager? Instance
    {
        get => PerWorld<GameManager>.Current.Value;
        private set => PerWorld<GameManager>.Current.Value = value;
    }

    public Phase CurrentPhase => currentPhase;

    /// <summary>The level's play is over: cleaning is complete and the trickle has stopped.</summary>
    public bool IsComplete => complete;

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        PlayerPrefs.SetInt(CurrentSceneKey, SceneManager.GetActiveScene().buildIndex);
        uiMain?.SetActive(true);
        currentPhase = Phase.Rescue;
        if (rescueManager != null) rescueManager.enabled = true;
        uiRescue?.SetActive(currentPhase == Phase.Rescue);
        if (cleaningManager != null) cleaningManager.enabled = currentPhase == Phase.Clean;
        uiCleaning?.SetActive(currentPhase == Phase.Clean);
        if (rebuildAction != null) rebuildAction.enabled = currentPhase == Phase.Rebuild;
        complete = currentPhase == Phase.Rebuild;
    }

    protected override void OnEnable()
    {
        onRescueComplete ??= RescueComplete;
        onCleaningComplete ??= CleaningComplete;
        onRebuildComplete ??= RebuildComplete;
        rescueManager?.onComplete.AddListener(onRescueComplete);
        cleaningManager?.onComplete.AddListener(onCleaningComplete);
        rebuildAction?.onEnd.AddListener(onRebuildComplete);
    }

    protected override void OnDisable()
    {
        if (onRescueComplete != null) rescueManager?.onComplete.RemoveListener(onRescueComplete);
        if (onCleaningComplete != null) cleaningManager?.onComplete.RemoveListener(onCleaningComplete);
        if (onRebuildComplete != null) rebuildAction?.onEnd.RemoveListener(onRebuildComplete);
    }

    protected override void Update()
    {
        if (complete) return;
        moneyTime += Time.deltaTime;
        if (moneyTime < Extensions.ScaledDelay(moneyTimeout, 1f)) return;
        if (product != null) IdleManager.Instance?.MakeSale(product);
        moneyTime = 0f;
    }

    /// <summary>Ends the rescue phase and starts cleaning.</summary>
    public void RescueComplete()
    {
        if (rescueManager != null)
        {
            if (onRescueComplete != null) rescueManager.onComplete.RemoveListener(onRescueComplete);
            rescueManager.Destroy();
        }
        uiRescue?.SetActive(false);
        if (cleaningManager != null) cleaningManager.enabled = true;
        uiCleaning?.SetActive(true);
        currentPhase = Phase.Clean;
    }

    /// <summary>Ends the cleaning phase, stops the trickle and starts the rebuild.</summary>
    public void CleaningComplete()
    {
        complete = true;
        if (cleaningManager != null)
        {
            if (onCleaningComplete != null) cleaningManager.onComplete.RemoveListener(onCleaningComplete);
            cleaningManager.Destroy();
        }
        uiCleaning?.SetActive(false);
        if (rebuildAction != null) rebuildAction.enabled = true;
        currentPhase = Phase.Rebuild;
        // A generated next town is made in the background while the rebuild plays, so the frame that loads it behind
        // the fade only builds its objects.
        int next = SceneManager.GetActiveScene().buildIndex + 1;
        if (next > 0) SceneManager.PrepareScene(next);
    }

    /// <summary>Fades out, then loads the next level; on the last scene of the build the faded picture stays.</summary>
    public void RebuildComplete()
    {
        if (rebuildAction != null && onRebuildComplete != null) rebuildAction.onEnd.RemoveListener(onRebuildComplete);
        var fade = CameraFade.Instance;
        if (fade == null)
        {
            LoadNextScene();
            return;
        }
        fade.FadeOut().OnComplete(LoadNextScene);
    }

    private static void LoadNextScene()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        if (index < SceneManager.sceneCountInBuildSettings - 1) SceneManager.LoadScene(index + 1);
    }
}
