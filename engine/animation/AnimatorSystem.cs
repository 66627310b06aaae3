namespace Aftermath.Engine;

/// <summary>Steps the world's enabled animators once per frame, after the components' Update.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> animators = new();

    public FrameStep RunsAt => FrameStep.Animation;

    public static AnimatorSystem For(World world) => world.GetService(static _ => new AnimatorSystem());

    public void Add(Animator animator)
    {
        if (animator.Registered) return;
        animator.Registered = true;
        animators.Add(animator);
    }

    public void Step(World world)
    {
        float dt = world.Clock.deltaTime;
        int write = 0;
        // Disabled and destroyed animators leave the list here, so enabling and disabling during the pass is safe.
        for (int read = 0; read < animators.Count; read++)
        {
            var animator = animators[read];
            if (!animator.isActiveAndEnabled)
            {
                animator.Registered = false;
                continue;
            }
            animators[write++] = animator;
            animator.Advance(dt);
        }
        animators.RemoveRange(write, animators.Count - write);
    }
}
