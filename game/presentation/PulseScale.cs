using System.Numerics;
using Aftermath.Engine;

/// <summary>Gently grows and shrinks its object (a button asking to be pressed), on unscaled time so fast-forward does not rush it.</summary>
public sealed class PulseScale : MonoBehaviour
{
    public float amount = 0.06f;
    public float period = 1.1f;

    private Vector3 rest = Vector3.One;

    /// <summary>The scale the pulse grows from; a layout that shrinks the object to fit sets it here, not on the transform.</summary>
    public Vector3 Rest
    {
        get => rest;
        set
        {
            rest = value;
            transform.localScale = value;
        }
    }

    protected override void Awake() => rest = transform.localScale;

    protected override void OnDisable() => transform.localScale = rest;

    protected override void Update()
    {
        if (period <= 0f) return;
        float wave = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * Time.unscaledTime / period);
        transform.localScale = rest * (1f + amount * wave);
    }
}
