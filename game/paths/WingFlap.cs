using System.Numerics;
using Aftermath.Engine;

/// <summary>Swings a wing up and down about its local z axis around the pose it was built with.</summary>
public sealed class WingFlap : MonoBehaviour
{
    public float amplitude = 35f;
    public float flapsPerSecond = 3f;
    /// <summary>Share of a beat by which this wing runs ahead, so birds of a flock do not beat in step.</summary>
    public float phase;

    private Quaternion rest;

    protected override void Awake() => rest = transform.localRotation;

    protected override void Update()
    {
        float beat = MathF.Sin((Time.time * flapsPerSecond + phase) * 2f * MathF.PI);
        transform.localRotation = rest * MathQ.Euler(0f, 0f, amplitude * beat);
    }
}
