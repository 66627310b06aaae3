using Aftermath.Engine;

/// <summary>
/// Shows its target (the consent scene's "Loading..." line) only while no consent popup waits for the player: a
/// popup that waits is not loading, and the line under it would tell the player the game is busy when it is not.
/// </summary>
public class ConsentWaitIndicator : MonoBehaviour
{
    public GameObject? target;

    protected override void Update()
    {
        if (!target) return;
        bool show = ConsentLawPopup.OpenCount == 0;
        if (target!.activeSelf != show) target.SetActive(show);
    }
}
