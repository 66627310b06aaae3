/*
 * Turns its object about Y each frame; with a positive circle radius it then sets position and
 * rotation outright from the clock, which overrides the spin.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>Makes the demo scene move: spins in place, or walks around a circle facing its way.</summary>
internal sealed class DemoMotion : MonoBehaviour
{
    public float spinDegreesPerSecond;
    public float circleRadius;
    public Vector3 circleCentre;
    public float walkDegreesPerSecond = 40f;

    protected override void Update()
    {
        if (spinDegreesPerSecond != 0f) transform.Rotate(new Vector3(0f, spinDegreesPerSecond * Time.deltaTime, 0f));
        if (circleRadius <= 0f) return;
        float angle = Time.time * walkDegreesPerSecond * Mathf.Deg2Rad;
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * circleRadius;
        transform.position = circleCentre + offset;
        // This is the derivative of the offset: at angle 0 the object stands at +Z and faces +X.
        transform.rotation = MathQ.LookRotation(new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)));
    }
}
