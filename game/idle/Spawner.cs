using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Creates copies of a template at its own position, every <see cref="delay"/> game seconds and, if set, on re-enabling.</summary>
public sealed class Spawner : MonoBehaviour
{
    public GameObject? template;
    public float delay;
    public bool spawnOnWake;
    public float timeout;
    public bool init;

    protected override void OnEnable()
    {
        timeout = 0f;
        if (init && spawnOnWake) Spawn();
        init = true;
    }

    protected override void Update()
    {
        if (delay <= 0f) return;
        timeout += Time.deltaTime;
        if (timeout >= Extensions.ScaledDelay(delay, 1f)) Spawn();
    }

    /// <summary>Creates one copy now, if this spawner's object is active.</summary>
    public void Spawn()
    {
        if (!gameObject.activeInHierarchy || template == null) return;
        Instantiate(template, transform.position, template.transform.rotation);
        timeout = 0f;
    }
}
