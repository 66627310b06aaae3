using System.Numerics;

/// <summary>
/// One pose of a primitive figure, named after the animator state that shows it: a base angle for each limb (euler
/// degrees, in the limb's parent space) plus a swing that follows the state's cycle, and a lift of the hips.
/// </summary>
[Serializable]
public sealed class FigurePose
{
    public string state = string.Empty;

    public Vector3 hips;
    public Vector3 head;
    public Vector3 leftArm;
    public Vector3 rightArm;
    public Vector3 leftLeg;
    public Vector3 rightLeg;

    /// <summary>Swing amplitudes, applied as amplitude × sin(2π × cycle).</summary>
    public Vector3 hipsSwing;
    public Vector3 headSwing;
    public Vector3 leftArmSwing;
    public Vector3 rightArmSwing;
    public Vector3 leftLegSwing;
    public Vector3 rightLegSwing;

    /// <summary>Height added to the hips' rest position, and a bob that runs twice per cycle (a step per leg).</summary>
    public float lift;
    public float liftSwing;

    /// <summary>The swing grows with the walking speed (a stride) instead of always playing (work, pain).</summary>
    public bool strideScaled;
}
