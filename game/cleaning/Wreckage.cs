using Aftermath.Engine;

/// <summary>
/// A piece of debris the cleaning crew takes away. While held by a magnet's carry point it glides onto that point;
/// dropped into a truck bed it falls under physics.
/// </summary>
public class Wreckage : MonoBehaviour
{
    private const float GlideKeep = 0.8f;

    public Transform? actionPosition;
    public Transform? magnet;
    public Rigidbody? rigidbody;

    protected override void Awake() => actionPosition = transform;

    /// <summary>Attaches the piece to a carry point; it glides there over the next frames.</summary>
    public void Magnet(Transform magnet) => this.magnet = magnet;

    /// <summary>Detaches the piece and hands it to physics, reusing a rigid body it already has.</summary>
    public void Drop()
    {
        magnet = null;
        var body = GetComponent<Rigidbody>();
        rigidbody = body != null ? body : gameObject.AddComponent<Rigidbody>();
    }

    // The glide is per frame on purpose (not scaled by game speed): it only has to look like the piece snaps on.
    protected override void Update()
    {
        var carry = magnet;
        if (carry == null) return;
        var t = transform;
        t.SetParent(carry, true);
        t.localPosition *= GlideKeep;
    }
}
