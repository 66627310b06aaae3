using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// A wreckage piece that owns a designer-chosen set of other pieces. Workers on foot take its pieces one by one;
/// a machine with a magnet takes the whole group at once.
/// </summary>
public class WreckageGroup : Wreckage
{
    /// <summary>Shape of the group's area (designer data; nothing at run time reads it).</summary>
    public enum Types
    {
        Sphere = 0,
        Box = 1,
    }

    public const string WreckageLayerName = "Wreckage";

    [SerializeField] private Types type = Types.Sphere;
    [SerializeField] private float radius = 1f;
    [SerializeField] private Vector3 size = Vector3.One;
    [SerializeField] private LayerMask layerMask = DefaultLayerMask();
    [SerializeField] private int priority = 0;
    private List<Wreckage> wreckage = new();
    [SerializeField] private List<GameObject?> children = new();

    public Types Type => type;
    public float Radius => radius;
    public Vector3 Size => size;
    public LayerMask LayerMask => layerMask;
    public int Priority => priority;

    /// <summary>The pieces still to hand out one by one; a group handed out whole keeps them all.</summary>
    public List<Wreckage> Wreckage => wreckage;

    public List<GameObject?> Children => children;

    // Replaces the piece's own creation step: a group is cleaned where it stands, and its pieces are its children list.
    protected override void Awake()
    {
        actionPosition = transform;
        wreckage = new List<Wreckage>();
        children.RemoveAll(static child => child == null || !child.activeSelf);
        foreach (var child in children)
        {
            var piece = child!.GetComponent<Wreckage>();
            if (piece == null) piece = child.AddComponent<Wreckage>();
            wreckage.Add(piece);
        }
    }

    /// <summary>Makes every piece a child of the group, keeping where it lies, so the group moves as one object.</summary>
    public void Group()
    {
        var t = transform;
        foreach (var piece in wreckage)
            if (piece != null) piece.transform.SetParent(t, true);
    }

    private static LayerMask DefaultLayerMask()
    {
        int layer = World.CurrentOrNull?.Layers.IndexOf(WreckageLayerName) ?? -1;
        return layer < 0 ? new LayerMask(0) : new LayerMask(1 << layer);
    }
}
