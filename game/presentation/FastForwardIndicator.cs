using System.Globalization;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// Shows its badge, with the fast-forward speed on it, while the game runs fast-forward (the key held, or the seconds
/// after a tap on empty ground), and a hint how to get there while it does not.
/// </summary>
public sealed class FastForwardIndicator : MonoBehaviour
{
    public GameObject? badge;
    public Text? speedText;
    public GameObject? hint;

    private int shown = -1;
    private float shownSpeed = float.NaN;

    protected override void LateUpdate()
    {
        var game = IdleManager.Instance;
        if (game == null) return;
        int on = game.fastForward ? 1 : 0;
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
