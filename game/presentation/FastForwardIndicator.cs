using System.Globalization;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// Shows its badge, with the fast-forward speed on it, while the game runs fast-forward (the key held, or the seconds
/// after a tap on empty ground), and a hint how to get there while it does not: "tap", the player's control (the
/// key is for designers and testers).
/// </summary>
public sealed class FastForwardIndicator : MonoBehaviour
{
    public GameObject? badge;
    public Text? speedText;
    public GameObject? hint;

    private int shown = -1;
    private float shownSpeed = float.NaN;

    /// <summary>
    /// Set while the first-time guide's hand needs the hint's place (in an upright window the top row has no other
    /// room next to the level-up button): the idle hint hides; the running badge still shows.
    /// </summary>
    public bool HintMakesWay { get; set; }

    /// <summary>Whether fast-forward runs, as last shown.</summary>
    public bool IsRunning => shown == 1;

    protected override void LateUpdate()
    {
        var game = IdleManager.Instance;
        if (game == null) return;
        int on = game.fastForward ? 1 : HintMakesWay ? 2 : 0;
        if (on != shown)
        {
            shown = on;
            if (badge != null) badge.SetActive(on == 1);
            if (hint != null) hint.SetActive(on == 0);
        }
        if (speedText != null && !game.fastForwardSpeedMultiplier.Equals(shownSpeed))
        {
            shownSpeed = game.fastForwardSpeedMultiplier;
            speedText.text = "x" + shownSpeed.ToString("0.#", CultureInfo.InvariantCulture) + " \u00bb";
        }
    }
}
