using System.Numerics;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>
/// The economy of a level scene: money, experience and level (kept in the preference store under <see cref="prefix"/>),
/// sales, level-up rewards, and the game speed that every game timer runs at.
/// </summary>
// Before the game manager (-50): the speed of a frame is set before the trickle and every timer read it. The saved
// state (-100) is still applied first.
[DefaultExecutionOrder(-60)]
public sealed class IdleManager : MonoBehaviour
{
    public bool usePlayerPrefs = true;
    public string prefix = "default";
    public int level;
    public int maxLevel;
    public float levelXp = 1000f;
    public float levelXpIncrease = 1000f;
    public float levelXpIncreasePower = 1f;
    public float levelReward = 1000f;
    public float levelRewardIncrease = 100f;
    public float levelRewardIncreasePower = 1f;
    public float xp;
    public float levelUpReward;
    public LevelController[]? levelOverrides;
    public float money;
    public float baseSpeedMultiplier = 1f;
    public float maxAnimationSpeedMultiplier = 10f;
    public MultiplierController[] speedMultipliers = [];
    public float fastForwardSpeedMultiplier = 10f;
    public float fastForwardTapTimeout;
    public bool fastForward;
    public float fastForwardTapTime;
    public SaleEvent onSale = new();
    public LevelUpEvent onLevelUp = new();
    public Vector3 downPosition;

    public static IdleManager? Instance
    {
        get => PerWorld<IdleManager>.Current.Value;
        private set => PerWorld<IdleManager>.Current.Value = value;
    }

    public float LevelUpReward => levelUpReward;
    public string Prefix => prefix;
    public int CurrentLevel => level;
    public int MaxLevel => maxLevel;
    public float CurrentXp => xp;
    public float CurrentMoney => money;
    public float CurrentLevelXp => GetCurrentLevelXp();
    public float CurrentLevelReward => GetCurrentLevelReward();
    public float CurrentLevelProgress => xp / GetCurrentLevelXp();
    public float CurrentSpeed => fastForward ? fastForwardSpeedMultiplier : GetCurrentSpeedMultiplier();

    /// <summary>Persistence does not depend on the designer flag: the values are always kept in the preference store.</summary>
    public bool UsePlayerPrefs => true;

    private string LevelKey => prefix + "_level";
    private string XpKey => prefix + "_xp";
    private string MoneyKey => prefix + "_money";
    // The reward of level-ups not yet collected; kept so that a restart or a town change does not take it away.
    private string RewardKey => prefix + "_reward";

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        level = PlayerPrefs.GetInt(LevelKey, 0);
        xp = PlayerPrefs.GetFloat(XpKey, 0f);
        money = PlayerPrefs.GetFloat(MoneyKey, 0f);
        if (level < 0) level = (int)KeepAside(LevelKey, level);
        if (!float.IsFinite(xp) || xp < 0f) xp = KeepAside(XpKey, xp);
        if (!float.IsFinite(money) || money < 0f) money = KeepAside(MoneyKey, money);
        // A save from before the reward was kept has none.
        float reward = PlayerPrefs.GetFloat(RewardKey, 0f);
        levelUpReward = float.IsFinite(reward) && reward > 0f ? reward : 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(PerWorld<IdleManager>.Current.Value, this)) Instance = null;
    }

    // A stored value no play can reach (a damaged file's infinity, a negative amount) would break every price and
    // bar; it is kept under a key of its own for whoever looks, and play goes on from the default.
    private static float KeepAside(string key, float value)
    {
        PlayerPrefs.SetFloat(key + "_unreadable", value);
        PlayerPrefs.DeleteKey(key);
        Debug.LogWarning($"The stored \"{key}\" ({value.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is no value the game can hold; it was kept under \"{key}_unreadable\" and 0 is used.");
        return 0f;
    }

    // Fast-forward is on while S is held, and for fastForwardTapTimeout seconds after a tap on empty screen;
    // every tween then runs at the game speed.
    protected override void Update()
    {
        fastForward = Input.GetKey(KeyCode.S);
        // Without a running countdown, a press or a release the tap step changes nothing, so the interface test
        // (a walk of the whole interface) is left out in those frames.
        if (fastForwardTapTimeout > 0f && (fastForwardTapTime > 0f || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)))
        {
            var pointer = Input.mousePosition;
            if (!TouchInput.PointOverGui(new Vector2(pointer.X, pointer.Y))) StepTapFastForward(pointer);
        }
        Tweens.TimeScale = Extensions.ScaledTime(1f, 1f);
    }

    private void StepTapFastForward(Vector3 pointer)
    {
        if (fastForwardTapTime > 0f) fastForward = true;
        if (Input.GetMouseButtonUp(0) && Vector3.DistanceSquared(pointer, downPosition) < 1e-10f)
        {
            downPosition = Vector3.Zero;
            fastForwardTapTime = fastForwardTapTimeout;
        }
        else if (Input.GetMouseButtonDown(0))
        {
            downPosition = pointer;
        }
        else if (fastForwardTapTime > 0f)
        {
            fastForwardTapTime -= Time.deltaTime;
        }
    }

    /// <summary>Sells one unit: earns its current price and its experience. Always succeeds.</summary>
    public bool MakeSale(ProductController product)
    {
        float price = product.GetCurrentPrice();
        money += price;
        onSale.Invoke(product);
        PlayerPrefs.SetFloat(MoneyKey, money);
        AddXp(product.xp);
        return true;
    }

    /// <summary>Adds experience; reaching the current level's need raises the level by one and stores its reward.</summary>
    public void AddXp(float value)
    {
        if (maxLevel > 0 && level == maxLevel) return;
        xp += value;
        if (xp >= GetCurrentLevelXp())
        {
            // Rewards of level-ups not yet collected add up: a second level-up never takes the first one's away.
            levelUpReward += GetCurrentLevelReward();
            xp = 0f;
            level++;
            PlayerPrefs.SetFloat(RewardKey, levelUpReward);
            onLevelUp.Invoke();
        }
        PlayerPrefs.SetInt(LevelKey, level);
        PlayerPrefs.SetFloat(XpKey, xp);
    }

    public void AddLevelUpReward()
    {
        if (levelUpReward <= 0f) return;
        money += levelUpReward;
        levelUpReward = 0f;
        PlayerPrefs.SetFloat(MoneyKey, money);
        PlayerPrefs.SetFloat(RewardKey, 0f);
    }

    public void AddMoney(float value) => money += value;

    public bool HasEnoughMoney(float value) => value <= money;

    public bool TryRemoveMoney(float value)
    {
        if (money - value < 0f) return false;
        money = MathF.Max(0f, money - value);
        // Stored at once, like the level of the upgrade it pays for: a restart before the next sale would
        // otherwise give the price back and keep the upgrade.
        PlayerPrefs.SetFloat(MoneyKey, money);
        return true;
    }

    public void ResetGame()
    {
        level = 0;
        xp = 0f;
        money = 0f;
        levelUpReward = 0f;
    }

    public float GetCurrentLevelXp() => LevelValue(levelXp, levelXpIncrease, levelXpIncreasePower, reward: false);

    public float GetCurrentLevelReward() => LevelValue(levelReward, levelRewardIncrease, levelRewardIncreasePower, reward: true);

    /// <summary>The product of the speed multipliers, bounded above by <see cref="maxAnimationSpeedMultiplier"/>.</summary>
    public float GetCurrentSpeedMultiplier()
    {
        float speed = baseSpeedMultiplier;
        var multipliers = speedMultipliers;
        for (int i = 0; i < multipliers.Length; i++)
        {
            var multiplier = multipliers[i];
            if (multiplier != null) speed *= multiplier.GetCurrentMultiplier();
        }
        return MathF.Min(speed, maxAnimationSpeedMultiplier);
    }

    // The formula value of the current level, replaced by the last active override of that level.
    private float LevelValue(float constant, float factor, float power, bool reward)
    {
        float value = constant + factor * MathF.Pow(level, power);
        var overrides = levelOverrides ??= GetComponentsInChildren<LevelController>();
        for (int i = 0; i < overrides.Length; i++)
        {
            var o = overrides[i];
            if (o.OverrideLevel && o.Level == level) value = reward ? o.LevelReward : o.LevelXp;
        }
        return value;
    }
}
