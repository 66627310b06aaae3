using Aftermath.Engine;
using IdleFramework;

/// <summary>Shows its badge while the game runs fast-forward (the key held, or the seconds after a tap on empty ground).</summary>
public sealed class FastForwardIndicator : MonoBehaviour
{
    public GameObject? badge;

    /// <summary>Shown while fast-forward is off (the hint how to switch it on); optional.</summary>
    public GameObject? hint;

    private int shown = -1;

    protected override void LateUpdate()
    {
        var game = IdleManager.Instance;
        int on = game != null && game.fastForward ? 1 : 0;
        if (on == shown) return;
        shown = on;
        if (badge != null) badge.SetActive(on == 1);
        if (hint != null) hint.SetActive(on == 0);
    }
}
