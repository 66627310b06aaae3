using Aftermath.Engine;

/// <summary>Replays a short splash each time its phase interface is shown: fade in, hold 3 seconds, fade out.</summary>
public class PhaseUIController : MonoBehaviour
{
    public Transform? splash;
    public Transform? content;
    private Sequence running;

    protected override void OnEnable()
    {
        if (splash == null) return;
        var group = splash.GetComponent<CanvasGroup>() ?? splash.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0f;
        if (running.IsActive()) running.Kill();
        running = Tweens.Sequence()
            .Append(group.TweenFade(1f, 0.3f))
            .AppendInterval(3f)
            .Append(group.TweenFade(0f, 0.3f))
            .SetLink(group);
    }
}
