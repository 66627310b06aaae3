using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Emits and simulates particles in world space: a cycle of <see cref="ParticleMainModule.duration"/> seconds that
/// loops or plays once, a steady emission rate and bursts, a sphere or cone emitter, gravity, and colour and size
/// over each particle's life. Simulated once per frame after LateUpdate on engine time times the simulation speed.
/// Particle systems on child objects count as its children for <see cref="Play"/>, <see cref="Stop"/> and
/// <see cref="IsAlive"/>.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    private const float Gravity = 9.81f;
    private const float PrewarmStep = 1f / 30f;
    private const float MaxPrewarmSeconds = 60f;

    private Particle[] buffer = [];
    private int count;
    private bool playing;
    private bool emitting;
    private bool paused;
    private float cycleTime;
    private float previousCycleTime = -1f;
    private float emitDebt;
    private ParticleRandom random;
    private bool seeded;

    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleLifetimeModule lifetime = new();

    internal bool Registered { get; set; }

    /// <summary>True from Play until Stop, or until a cycle that does not loop has ended and its particles are gone.</summary>
    public bool isPlaying => playing && !paused;

    public bool isEmitting => emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !playing && count == 0;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => MathF.Max(0f, cycleTime);

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> GetParticles() => buffer.AsSpan(0, count);

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] destination)
    {
        int n = Math.Min(count, destination.Length);
        buffer.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    protected override void OnEnable()
    {
        ParticleSimulation.For(gameObject.World).Add(this);
        if (main.playOnAwake && !playing) Play(withChildren: false);
    }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Starts a new cycle (or resumes a paused one); a system still emitting keeps its cycle.</summary>
    public void Play(bool withChildren = true)
    {
        if (paused) paused = false;
        else if (!emitting) BeginCycle();
        if (withChildren) ForChildren(static ps => ps.Play(withChildren: false));
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        emitting = false;
        playing = false;
        paused = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren)
        {
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) ForChildren(static ps => ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            else ForChildren(static ps => ps.Stop(false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (playing) paused = true;
        if (withChildren) ForChildren(static ps => ps.Pause(withChildren: false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static ps => ps.Clear(withChildren: false));
    }

    /// <summary>True while it still emits or has live particles (with its children: while any of them does).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0) return true;
        return withChildren && AnyChildAlive(transform);
    }

    /// <summary>Emits <paramref name="particles"/> particles at once, playing or not.</summary>
    public void Emit(int particles)
    {
        EnsureBuffer();
        for (int i = 0; i < particles && count < buffer.Length; i++) Spawn();
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.GetComponent<ParticleSystem>() is { } ps && ps.IsAlive(withChildren: false)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private void ForChildren(Action<ParticleSystem> action) => VisitChildren(transform, action);

    private static void VisitChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.GetComponent<ParticleSystem>() is { } ps) action(ps);
            VisitChildren(child, action);
        }
    }

    private void BeginCycle()
    {
        if (!seeded)
        {
            random = new ParticleRandom(main.randomSeed);
            seeded = true;
        }
        EnsureBuffer();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        previousCycleTime = -1f;
        emitDebt = 0f;
        if (main.prewarm && main.loop)
        {
            // Counted in whole steps and capped: a float sum stops growing near 2^19 s, and no effect needs more than
            // a minute of history to look as if it had always run.
            int steps = (int)MathF.Ceiling(Math.Clamp(main.duration, 0f, MaxPrewarmSeconds) / PrewarmStep);
            for (int i = 0; i < steps; i++) Simulate(PrewarmStep);
        }
    }

    private void EnsureBuffer()
    {
        int capacity = Math.Max(1, main.maxParticles);
        if (buffer.Length != capacity) Array.Resize(ref buffer, capacity);
        if (count > capacity) count = capacity;
    }

    // ---- simulation ---------------------------------------------------------------------------

    internal void Step(float engineDelta)
    {
        if (paused || (!playing && count == 0)) return;
        Simulate(engineDelta * Math.Max(0f, main.simulationSpeed));
    }

    private void Simulate(float dt)
    {
        MoveParticles(dt);
        if (emitting) EmitOver(dt);
        if (!emitting && count == 0) playing = false;
    }

    private void MoveParticles(float dt)
    {
        var fall = new Vector3(0f, -Gravity * main.gravityModifier * dt, 0f);
        bool overLife = lifetime.enabled;
        int i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * dt;
            if (overLife)
            {
                float age = p.age01;
                p.color = Color.Lerp(p.startColor, lifetime.endColor, age);
                p.size = p.startSize * (1f + (lifetime.endSize - 1f) * age);
            }
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        float duration = Math.Max(1e-3f, main.duration);
        float end = cycleTime + dt;
        while (true)
        {
            float stop = MathF.Min(end, duration);
            EmitWindow(previousCycleTime, stop, stop - MathF.Max(0f, cycleTime));
            cycleTime = stop;
            previousCycleTime = stop;
            if (end < duration) return;
            if (!main.loop)
            {
                emitting = false;
                return;
            }
            end -= duration;
            cycleTime = 0f;
            previousCycleTime = -1f;
            if (end <= 0f) return;
        }
    }

    // Emits what the cycle owes between two of its times: the steady rate over the window and every burst in it.
    private void EmitWindow(float from, float to, float seconds)
    {
        if (!emission.enabled) return;
        emitDebt += emission.rateOverTime * seconds;
        // A hair of slack so that summed float frame times do not lose a particle to rounding.
        int steady = (int)(emitDebt + 1e-4f);
        emitDebt -= steady;
        Emit(steady);
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            for (int k = 0; k < cycles; k++)
            {
                float at = burst.time + k * MathF.Max(0f, burst.interval);
                if (at > from && at <= to) Emit(burst.count);
            }
        }
    }

    private void Spawn()
    {
        var (offset, direction) = ShapePoint();
        var t = transform;
        ref var p = ref buffer[count++];
        p.position = t.TransformPoint(offset);
        p.velocity = t.TransformDirection(direction) * main.startSpeed.Pick(ref random);
        p.startLifetime = p.remainingLifetime = MathF.Max(1e-3f, main.startLifetime.Pick(ref random));
        p.startSize = p.size = main.startSize.Pick(ref random);
        p.startColor = p.color = main.startColor;
    }

    private (Vector3 Offset, Vector3 Direction) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitY);
        if (shape.shapeType == ParticleShapeType.Sphere)
        {
            var dir = RandomDirection();
            float r = shape.radius * MathF.Cbrt(random.Next01());
            return (dir * r, dir);
        }
        float angle = random.Next01() * 2f * MathF.PI;
        float spread = MathF.Sqrt(random.Next01());
        var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * spread;
        float tilt = Math.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad * spread;
        var direction = Vector3.UnitY * MathF.Cos(tilt) + (spread > 0f ? radial / spread : Vector3.Zero) * MathF.Sin(tilt);
        return (radial * shape.radius, direction);
    }

    private Vector3 RandomDirection()
    {
        float z = random.Next01() * 2f - 1f;
        float a = random.Next01() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
