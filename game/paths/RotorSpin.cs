using System.Numerics;
using Aftermath.Engine;

/// <summary>Turns a rotor (or any decoration part) about its own axes at a steady rate of engine time.</summary>
public sealed class RotorSpin : MonoBehaviour
{
    /// <summary>Degrees per second about the object's local x, y and z axes.</summary>
    public Vector3 degreesPerSecond = new(0f, 720f, 0f);

    protected override void Update()
    {
        var turn = degreesPerSecond * Time.deltaTime;
        transform.localRotation *= MathQ.Euler(turn);
    }
}
