using System.Collections;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// A tappable effect on wreckage: three seconds of tapping make it fade out for a bonus sale, twenty seconds later it
/// returns; once the wreckage beneath it is cleared it fades out a last time, pays its bonus and removes itself.
/// Its timers run on engine time, not at the game speed.
/// </summary>
public sealed class ActiveFxController : MonoBehaviour, IPointerClickHandler
{
    public const float fadeOutTimeout = 3f;
    public const float fadeInTimeout = 20f;
    public const float untapTimeout = 1f;
    private const float WreckageProbeRadius = 0.5f;
    private const float RemovalPollSeconds = 1f;

    public sealed class ClearedEvent : GameEvent { }

    public ProductController? bonus;
    public MoneyBlast? moneyBlast;
    public bool destroyed;
    public int layerMask;
    public ParticleSystem? particleSystem;
    public ParticleMainModule? main;
    public bool active = true;
    public bool tapped;
    public float fadeOutTime;
    public float fadeInTime;
    /// <summary>The cloud fades out for its bonus (tapped away, or its wreckage gone); a sound or effect hooks on here.</summary>
    public ClearedEvent onCleared = new();
    private Coroutine? untapRoutine;

    // One slot is enough: the probe only asks whether anything is there.
    private readonly Collider[] probe = new Collider[1];

    protected override void Awake()
    {
        int layer = LayerMask.NameToLayer(WreckageGroup.WreckageLayerName);
        layerMask = layer < 0 ? 0 : 1 << layer;
        if (ShouldDestroy())
        {
            destroyed = true;
            Destroy(gameObject);
            return;
        }
        particleSystem = GetComponentInChildren<ParticleSystem>();
        main = particleSystem != null ? particleSystem.main : null;
    }

    protected override void Update()
    {
        if (main != null) main.simulationSpeed = Extensions.ScaledTime(1f, 1f);
        if (destroyed) return;
        if (ShouldDestroy())
        {
            Destroy();
            return;
        }
        float dt = Time.deltaTime;
        if (tapped && active && fadeOutTime < fadeOutTimeout)
        {
            fadeOutTime += dt;
            if (fadeOutTime >= fadeOutTimeout)
            {
                fadeInTime = 0f;
                FadeOut();
            }
            return;
        }
        if (active) return;
        fadeInTime += dt;
        if (fadeInTime >= fadeInTimeout)
        {
            fadeOutTime = 0f;
            FadeIn();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (destroyed) return;
        tapped = true;
        StopCoroutine(untapRoutine);
        untapRoutine = StartCoroutine(Untap());
    }

    private IEnumerator Untap()
    {
        yield return new WaitForSeconds(untapTimeout);
        tapped = false;
        untapRoutine = null;
    }

    /// <summary>Stops looping (emitted particles play out) and pays the bonus.</summary>
    public void FadeOut()
    {
        if (main != null) main.loop = false;
        bool wasShowing = active;
        active = false;
        if (wasShowing) onCleared.Invoke();
        if (bonus == null) return;
        var game = IdleManager.Instance;
        if (game != null) game.MakeSale(bonus);
        if (moneyBlast != null) moneyBlast.Activate(bonus);
    }

    public void FadeIn()
    {
        if (main != null)
        {
            main.loop = true;
            main.prewarm = false;
        }
        if (particleSystem != null) particleSystem.Play();
        active = true;
    }

    /// <summary>Fades out a last time and removes the effect once its particles are gone.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        StartCoroutine(Remove());
    }

    private IEnumerator Remove()
    {
        FadeOut();
        while (particleSystem != null && particleSystem.IsAlive(true)) yield return new WaitForSeconds(RemovalPollSeconds);
        Destroy(gameObject);
    }

    /// <summary>True when no wreckage collider (triggers included) lies within half a unit of the effect.</summary>
    public bool ShouldDestroy()
        => Physics.OverlapSphereNonAlloc(transform.position, WreckageProbeRadius, probe, layerMask, QueryTriggerInteraction.Collide) == 0;
}
