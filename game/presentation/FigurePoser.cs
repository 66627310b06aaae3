using System.Numerics;
using Aftermath.Engine;

/// <summary>
/// Poses a figure built from primitives (hips, head, arms, legs on pivots) from what its animator plays: the pose
/// named after the current state, swung along the state's cycle, its stride scaled by the "Speed" parameter that the
/// movement writes. Poses blend into each other over a fraction of a second. Any bone may be left out (a machine
/// poses only its turret, as hips, and its beacon, as head).
/// </summary>
public sealed class FigurePoser : MonoBehaviour
{
    private const string SpeedParameter = "Speed";
    private const int BoneCount = 6;

    public Animator? animator;
    public Transform? hips;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public List<FigurePose> poses = new();

    /// <summary>The pose held while nothing else is asked for, and while <see cref="restWhileShown"/> is shown.</summary>
    public string restPose = "Idle";

    /// <summary>An object (the wait icon) whose showing means the figure stands and waits.</summary>
    public GameObject? restWhileShown;

    /// <summary>How quickly a new pose is taken, per second.</summary>
    public float blendRate = 10f;

    private readonly Vector3[] angles = new Vector3[BoneCount];
    private readonly Transform?[] bones = new Transform?[BoneCount];
    private float lift;
    private Vector3 hipsRest;
    private string? cachedState;
    private FigurePose? cachedPose;
    private bool started;
    private bool posed;

    protected override void Awake()
    {
        bones[0] = hips;
        bones[1] = head;
        bones[2] = leftArm;
        bones[3] = rightArm;
        bones[4] = leftLeg;
        bones[5] = rightLeg;
        if (hips != null) hipsRest = hips.localPosition;
    }

    protected override void LateUpdate()
    {
        var pose = CurrentPose(out float cycle, out float stride);
        if (pose is null) return;
        float wave = MathF.Sin(2f * MathF.PI * cycle);
        float weight = pose.strideScaled ? stride : 1f;
        // The first frame takes the pose at once, so a figure never shows its modelling stance.
        float blend = started ? 1f - MathF.Exp(-blendRate * Time.deltaTime) : 1f;
        started = true;
        bool hipsTurned = Blend(0, pose.hips, pose.hipsSwing, wave * weight, blend);
        Pose(1, Blend(1, pose.head, pose.headSwing, wave * weight, blend));
        Pose(2, Blend(2, pose.leftArm, pose.leftArmSwing, wave * weight, blend));
        Pose(3, Blend(3, pose.rightArm, pose.rightArmSwing, wave * weight, blend));
        Pose(4, Blend(4, pose.leftLeg, pose.leftLegSwing, wave * weight, blend));
        Pose(5, Blend(5, pose.rightLeg, pose.rightLegSwing, wave * weight, blend));
        float targetLift = pose.lift + pose.liftSwing * MathF.Abs(wave) * weight;
        float liftWas = lift;
        lift += (targetLift - lift) * blend;
        bool lifted = lift != liftWas || !posed;
        // The hips carry the whole figure: turned and lifted in one set, the figure below is marked moved once.
        if (hips != null && hipsTurned && lifted) hips.SetLocalPositionAndRotation(hipsRest + new Vector3(0f, lift, 0f), MathQ.Euler(angles[0]));
        else if (hipsTurned) Pose(0, true);
        else if (hips != null && lifted) hips.localPosition = hipsRest + new Vector3(0f, lift, 0f);
        posed = true;
    }

    /// <summary>Blends one bone's angles toward the pose; false when they did not change (nothing to set).</summary>
    private bool Blend(int bone, Vector3 angle, Vector3 swing, float wave, float blend)
    {
        var target = angle + swing * wave;
        var was = angles[bone];
        var now = was + (target - was) * blend;
        angles[bone] = now;
        // A limb that holds still (no swing in this pose, the blend settled) keeps the rotation it was given.
        return now != was || !posed;
    }

    private void Pose(int bone, bool changed)
    {
        if (changed && bones[bone] is { } t) t.localRotation = MathQ.Euler(angles[bone]);
    }

    private FigurePose? CurrentPose(out float cycle, out float stride)
    {
        cycle = 0f;
        stride = 0f;
        string state = restPose;
        if (animator != null)
        {
            ConsumeRepeatedRequests(animator);
            if (animator.currentStateName.Length > 0) state = animator.currentStateName;
            float time = animator.normalizedTime;
            cycle = time - MathF.Floor(time);
            stride = MathF.Min(1f, MathF.Abs(animator.GetFloat(SpeedParameter)));
        }
        if (restWhileShown != null && restWhileShown.activeInHierarchy) state = restPose;
        return Find(state) ?? Find(restPose);
    }

    // The actions fire their trigger every frame of a step. A trigger asking for the state already playing is never
    // taken, so it would linger and pull the figure back into that state after the next step had begun.
    private static void ConsumeRepeatedRequests(Animator animator)
    {
        var controller = animator.controller;
        if (controller is null) return;
        string current = animator.currentStateName;
        var transitions = controller.anyStateTransitions;
        for (int i = 0; i < transitions.Count; i++)
            if (transitions[i].trigger.Length > 0 && transitions[i].to == current) animator.ResetTrigger(transitions[i].trigger);
    }

    private FigurePose? Find(string state)
    {
        if (ReferenceEquals(state, cachedState)) return cachedPose;
        cachedState = state;
        cachedPose = null;
        for (int i = 0; i < poses.Count; i++)
            if (poses[i].state == state)
            {
                cachedPose = poses[i];
                break;
            }
        return cachedPose;
    }
}
