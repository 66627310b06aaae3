using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// The sign that floats and bobs over an injured person so the player sees who still needs help; it goes for good
/// once the person is carried off (put under another parent than the one they lay under).
/// </summary>
public sealed class HelpMarker : MonoBehaviour
{
    public Transform? person;
    public float bob = 0.18f;
    public float period = 1.4f;

    private Transform? restParent;
    private Vector3 rest;

    protected override void Awake()
    {
        rest = transform.localPosition;
        restParent = person != null ? person.parent : null;
    }

    protected override void LateUpdate()
    {
        if (person != null && person.parent != restParent)
        {
            gameObject.SetActive(false);
            return;
        }
        if (period <= 0f) return;
        float wave = MathF.Sin(2f * MathF.PI * Time.unscaledTime / period);
        transform.localPosition = rest + new Vector3(0f, bob * wave, 0f);
    }
}
