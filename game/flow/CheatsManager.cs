using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// A developer panel: adds money, wipes all saved progress, jumps to the first three levels, completes the running
/// phase and hides or shows chosen interface objects. It removes itself unless the settings enable cheats.
/// </summary>
public class CheatsManager : MonoBehaviour
{
    public bool active;
    public GameObject? canvas;
    public Button? openButton;
    public Button? closeButton;
    public Button? addMoneyButton;
    public Button? resetButton;
    public Button? uiButton;
    public Button? stage1Button;
    public Button? stage2Button;
    public Button? stage3Button;
    public Button? completeRescueButton;
    public Button? completeCleanupButton;
    public float moneyToAdd = 1000000f;
    public GameObject[] toggleUiObjects = [];
    public bool uiActive = true;

    private (Button? Button, Action Action)[] bindings = [];

    protected override void Awake()
    {
        if (GameSettings.Instance is { enableCheats: true })
        {
            Toggle(false);
            bindings =
            [
                (openButton, Show),
                (closeButton, Hide),
                (addMoneyButton, AddMoney),
                (resetButton, ResetGame),
                (uiButton, ToggleUI),
                (stage1Button, () => SceneManager.LoadScene(1)),
                (stage2Button, () => SceneManager.LoadScene(2)),
                (stage3Button, () => SceneManager.LoadScene(3)),
                (completeRescueButton, CompleteRescue),
                (completeCleanupButton, CompleteCleanup),
            ];
            return;
        }
        if (openButton != null) Destroy(openButton.gameObject);
        Destroy(gameObject);
    }

    protected override void OnEnable()
    {
        foreach (var (button, action) in bindings) button?.onClick.AddListener(action);
    }

    protected override void OnDisable()
    {
        foreach (var (button, action) in bindings) button?.onClick.RemoveListener(action);
    }

    protected override void Update()
    {
        var phase = GameManager.Instance?.CurrentPhase;
        if (completeCleanupButton != null) completeCleanupButton.gameObject.SetActive(phase == GameManager.Phase.Clean);
        if (completeRescueButton != null) completeRescueButton.gameObject.SetActive(phase == GameManager.Phase.Rescue);
    }

    public void Show() => Toggle(true);

    public void Hide() => Toggle(false);

    public void Toggle(bool active)
    {
        this.active = active;
        canvas?.SetActive(active);
    }

    public void AddMoney() => IdleManager.Instance?.AddMoney(moneyToAdd);

    public void ResetGame() => ResetProgress();

    private static Action? keptAfterWipe;

    /// <summary>
    /// Wipes the saved progress and starts the game again from the first scene (also the settings panel's reset, whose
    /// <paramref name="keep"/> writes back what the player keeps after each wipe).
    /// </summary>
    public static void ResetProgress(Action? keep = null)
    {
        PlayerPrefs.DeleteAll();
        IdleManager.Instance?.ResetGame();
        SceneManager.LoadScene(0);
        keep?.Invoke();
        // Whatever the rest of this frame writes (a sale, a save on its way, the level record written as the scene
        // closes) would bring wiped progress back: the store is wiped again once the old scene is gone, before the
        // next one starts and before the frame's changes are committed.
        keptAfterWipe = keep;
        SceneManager.sceneUnloaded.AddListener(WipeOnce);
    }

    private static void WipeOnce(Scene _)
    {
        SceneManager.sceneUnloaded.RemoveListener(WipeOnce);
        PlayerPrefs.DeleteAll();
        if (keptAfterWipe is not { } keep) return;
        keptAfterWipe = null;
        keep();
        PlayerPrefs.Save();
    }

    public void ToggleUI()
    {
        uiActive = !uiActive;
        foreach (var go in toggleUiObjects) go?.SetActive(uiActive);
    }

    private void CompleteRescue()
    {
        GameManager.Instance?.RescueComplete();
        Hide();
    }

    private void CompleteCleanup()
    {
        GameManager.Instance?.CleaningComplete();
        Hide();
    }
}
