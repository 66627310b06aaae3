using Aftermath.Engine;

/// <summary>
/// An injured person waiting for rescue. At creation it dresses its "Models" in one random look (or, with no looks
/// given, keeps one random child of "Models"), turns to a random angle, starts a pain animation and settles onto the
/// navigation mesh.
/// </summary>
public class InjuredCharacter : MonoBehaviour
{
    private const string ModelsName = "Models";
    private const float NavMeshSnapDistance = 1f;
    private static readonly string[] PainTriggers = ["Pain1", "Pain2", "Pain3"];

    public Transform? rescuePosition;
    public Animator? animator;

    /// <summary>Templates of the looks one is picked from; only the picked one is built, where children of "Models" are all built.</summary>
    public GameObject[] looks = [];

    protected override void Awake()
    {
        rescuePosition = transform;
        var random = Rand.Source;
        transform.rotation = MathQ.Euler(0f, random.Range(0f, 360f), 0f);
        var models = transform.Find(ModelsName);
        if (models != null && looks.Length > 0)
        {
            var look = Instantiate(looks[random.Range(0, looks.Length)], models);
            look.SetActive(true);
            animator = look.GetComponentInChildren<Animator>(true);
        }
        else if (models != null && models.childCount > 0)
        {
            var chosen = models.GetChild(random.Range(0, models.childCount));
            chosen.SetAsFirstSibling();
            chosen.gameObject.SetActive(true);
            animator = chosen.GetComponentInChildren<Animator>(true);
            while (models.childCount > 1)
            {
                var other = models.GetChild(1);
                other.SetParent(null);
                Destroy(other.gameObject);
            }
        }
        RandomPainAnimation();
        if (NavMesh.SamplePosition(transform.position, out var hit, NavMeshSnapDistance, NavMesh.AllAreas)) transform.position = hit.position;
    }

    /// <summary>Fires one of the three pain triggers, each with equal chance.</summary>
    public void RandomPainAnimation()
    {
        if (animator == null) return;
        animator.SetTrigger(PainTriggers[Rand.Source.Range(0, PainTriggers.Length)]);
    }
}
