/*
 * Measures the frame time and bytes per frame of a headless world in which 500 workers loop
 * through chained actions among obstacles on a navigation surface. Run builds the ground and
 * buildings, steps the host once, then gives each worker a home, a nearby site and a job, and
 * starts it. From then on the jobs drive themselves through their end events while Run only steps
 * the host and reports the two figures.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>500 characters each looping a walk, a timed step and a walk back on a town-sized surface.</summary>
public sealed class ActionsBench : IBench
{
    private const int Characters = 500;

    public string Name => "actions";

    public string Description => "frame cost and bytes of 500 characters running walk-timer-walk jobs";

    /// <summary>Walk to a site, work there for a while, walk home, then start over.</summary>
    private sealed class WalkTimerWalk : CharacterAction
    {
        public Character? character;
        public Transform? site;
        public Transform? home;
        private MoveToTargetAction? toSite;
        private TimerAction? work;
        private MoveToTargetAction? toHome;

        /// <summary>
        /// Chains the three actions by their end events, the last of which calls this job's own
        /// Begin and closes the loop. Both walks drive the same CharacterMovement, so they must run
        /// one after the other. Needs character, site and home to be set beforehand.
        /// </summary>
        protected override void Awake()
        {
            toSite = CreateAction<MoveToTargetAction>();
            work = CreateAction<TimerAction>();
            toHome = CreateAction<MoveToTargetAction>();
            toSite.characterMovement = toHome.characterMovement = character!.CharacterMovement;
            toSite.target = site;
            toHome.target = home;
            work.character = character;
            work.duration = 1.5f;
            toSite.onEnd.AddListener(work.Begin);
            work.onEnd.AddListener(toHome.Begin);
            toHome.onEnd.AddListener(Begin);
        }

        protected override void OnBegin()
        {
            base.OnBegin();
            // Only the first link is started here; the listeners set in Awake start the rest.
            toSite!.Begin();
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var random = host.World.Random;
        var ground = new GameObject("ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector3(200f, 0f, 200f);
        ground.cellSize = 0.5f;
        for (int i = 0; i < 300; i++)
        {
            var building = new GameObject("building" + i);
            // Integer remainder and division give column and row: i = 20 is column 2, row 1, so x
            // = -73 and z = -80.5. With 5-unit footprints this leaves lanes 6 wide along x and 6.5
            // along z.
            building.transform.position = new Vector3(-95f + i % 18 * 11f, 0f, -92f + i / 18 * 11.5f);
            building.AddComponent<NavMeshObstacle>().size = new Vector3(5f, 6f, 5f);
        }
        host.Step();
        // Draws random points until one lies within 0.01 of the navigation surface, so it loops
        // forever if nothing is walkable.
        Vector3 Walkable()
        {
            while (true)
            {
                var p = new Vector3(random.Range(-99f, 99f), 0f, random.Range(-99f, 99f));
                if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas)) return hit.position;
            }
        }
        Transform Marker(string name, Vector3 at)
        {
            var t = new GameObject(name).transform;
            t.position = at;
            return t;
        }
        for (int i = 0; i < Characters; i++)
        {
            var home = Walkable();
            var site = home + new Vector3(random.Range(-15f, 15f), 0f, random.Range(-15f, 15f));
            // The offset point may fall on a building, so it is snapped to the surface within 5
            // units; a miss puts the site at the world origin.
            if (!NavMesh.SamplePosition(site, out var siteHit, 5f, NavMesh.AllAreas)) siteHit = default;
            var go = new GameObject("worker" + i);
            go.transform.position = home;
            // Priorities cycle through 10 to 89: worker 79 gets 89, worker 80 gets 10 again.
            go.AddComponent<NavMeshAgent>().avoidancePriority = 10 + i % 80;
            var movement = go.AddComponent<CharacterMovement>();
            movement.speed = 3f;
            movement.stoppingDistance = 0.4f;
            movement.safeDistance = 0.8f;
            var character = go.AddComponent<Character>();
            // The job's fields are filled in between BeginBuild and EndBuild because its Awake
            // reads them; Begin follows EndBuild since it needs the actions Awake creates.
            host.World.BeginBuild();
            var job = new GameObject("job" + i).AddComponent<WalkTimerWalk>();
            job.character = character;
            job.site = Marker("site" + i, siteHit.position);
            job.home = Marker("home" + i, home);
            host.World.EndBuild();
            job.Begin();
        }
        var (ms, bytes) = Measure.Frames(() => host.Step(), warmup: 900, frames: 900);
        report.Figure("ms_per_frame", ms, "ms");
        report.Figure("bytes_per_frame", bytes, "B");
    }
}
