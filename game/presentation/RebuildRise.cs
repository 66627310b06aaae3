using System.Numerics;
using Aftermath.Engine;
using IdleFramework;

/// <summary>
/// The rebuild animation: when the rebuilt town is shown, its buildings rise out of the ground into place one after
/// another, at the game speed (fast-forward hurries them), and <see cref="onRisen"/> reports the end once the last
/// one stands. The scene binds that end to the rebuild's <see cref="RebuildAnimationEvents.Complete"/>. A building's
/// first particle system (a puff of dust, say) plays when it comes up through the ground.
/// </summary>
public class RebuildRise : MonoBehaviour
{
    public sealed class RisenEvent : GameEvent { }

    /// <summary>The buildings in the order they rise; empty: the object's children.</summary>
    public Transform[] buildings = [];
    /// <summary>How far below its place each building starts.</summary>
    public float depth = 10f;
    /// <summary>Game seconds one building takes to rise.</summary>
    public float riseSeconds = 1.2f;
    /// <summary>Game seconds between the starts of two buildings.</summary>
    public float stagger = 0.2f;
    /// <summary>Game seconds the finished town is shown before the end is reported.</summary>
    public float holdSeconds = 1.5f;
    public RisenEvent onRisen = new();

    private Vector3[] places = [];
    private ParticleSystem?[] puffs = [];
    private bool[] surfaced = [];
    private float time;
    private bool risen;

    public bool IsRisen => risen;

    protected override void Awake()
    {
        if (buildings.Length == 0)
        {
            var t = transform;
            buildings = new Transform[t.childCount];
            for (int i = 0; i < buildings.Length; i++) buildings[i] = t.GetChild(i);
        }
        places = new Vector3[buildings.Length];
        puffs = new ParticleSystem?[buildings.Length];
        surfaced = new bool[buildings.Length];
        for (int i = 0; i < buildings.Length; i++)
        {
            if (buildings[i] == null) continue;
            places[i] = buildings[i].localPosition;
            puffs[i] = buildings[i].GetComponentInChildren<ParticleSystem>(true);
        }
    }

    protected override void OnEnable()
    {
        if (!risen) Pose();
    }

    protected override void Update()
    {
        if (risen) return;
        time += Extensions.ScaledTime(Time.deltaTime, 1f);
        Pose();
        if (time < Duration) return;
        risen = true;
        onRisen.Invoke();
    }

    /// <summary>Game seconds from the first building's start to the reported end.</summary>
    public float Duration => MathF.Max(0, buildings.Length - 1) * stagger + riseSeconds + holdSeconds;

    private void Pose()
    {
        for (int i = 0; i < buildings.Length; i++)
        {
            var building = buildings[i];
            if (building == null) continue;
            float k = riseSeconds > 0f ? Math.Clamp((time - i * stagger) / riseSeconds, 0f, 1f) : 1f;
            float risen = OutBack(k);
            var place = places[i];
            building.localPosition = new Vector3(place.X, place.Y - depth * (1f - risen), place.Z);
            if (risen < 1f || surfaced[i]) continue;
            surfaced[i] = true;
            var puff = puffs[i];
            if (puff != null) puff.Play();
        }
    }

    // Overshoots a little and settles, as if the building lands in its place.
    private static float OutBack(float k)
    {
        const float c = 1.2f;
        float m = k - 1f;
        return 1f + (c + 1f) * m * m * m + c * m * m;
    }
}
