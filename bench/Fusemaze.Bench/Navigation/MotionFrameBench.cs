/*
 * Measures what a frame of gameplay motion costs. Run bakes a maze grid, builds one walk clip and
 * one controller for all animators, creates the agents with their body parts, some particle
 * effects, a tween and a camera, and then gives world.Step to Stats.Measure as the work of one
 * sample. From there stepping the world drives everything, Patrol included, which sends its agent
 * on whenever it has no path. The whole scene has to stand before measuring begins, so that no
 * sample contains set-up work.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fusemaze.Engine;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Tweening;

namespace Fusemaze.Bench;

/// <summary>
/// A busy level's worth of motion, stepped frame by frame: agents patrolling to random cells of a 13×13 grid,
/// walking animators with events, looping particle effects, a looping tween sequence and a following camera.
/// Reports the cost per frame and the bytes allocated per frame in steady state (goal: 0).
/// </summary>
public static class MotionFrameBench
{
    sealed class Patrol : Component
    {
        NavMeshAgent? agent;
        /// <summary>
        /// Goes up with each destination requested, so the first request, made before any walking,
        /// counts too.
        /// </summary>
        public int arrivals;

        protected override void Start() => agent = GetComponent<NavMeshAgent>();

        protected override void Update()
        {
            if (agent == null || agent.hasPath) return;
            arrivals++;
            var r = world.Random;
            agent.SetDestination(new Vector3(r.Range(1, 12), 0, r.Range(1, 12)));
        }

        // An animation event target: the animator finds it by name among the public instance methods.
        [SuppressMessage("Performance", "CA1822", Justification = "an animation event receiver is an instance method")]
        public void Step() { }
    }

    public static void Run(string[] args)
    {
        int agents = args.Length > 0 ? int.Parse(args[0]) : 30;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 6000;
        var world = EngineSystems.AddTo(new World(seed: 5));

        var level = world.CreateObject("Level");
        var grid = level.AddComponent<NavGrid>();
        var blocked = new List<GridCell>();
        // Blocks the border and each cell whose two coordinates are both even, which leaves
        // corridors: (2, 2) is a pillar, (2, 3) is open.
        for (int x = 0; x <= 12; x++)
            for (int z = 0; z <= 12; z++)
                if (x == 0 || z == 0 || x == 12 || z == 12 || (x % 2 == 0 && z % 2 == 0)) blocked.Add(new GridCell(x, z));
        grid.Bake(0, 0, 12, 12, blocked);

        // The keys at 0 and 0.6 s are equal, so the loop closes without a jump.
        var walk = new AnimationClip("Walk", 0.6f, loop: true)
            .AddRotation("Body/LegL", 0, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f))
            .AddRotation("Body/LegL", 0.3f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f))
            .AddRotation("Body/LegL", 0.6f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f))
            .AddPosition("Body", 0, new Vector3(0, 0, 0))
            .AddPosition("Body", 0.3f, new Vector3(0, 0.1f, 0))
            .AddPosition("Body", 0.6f, new Vector3(0, 0, 0))
            .AddEvent(0.3f, "Step");
        var controller = new AnimatorController("Enemy");
        controller.AddState("Idle");
        controller.AddState("Walk", walk);
        controller.AddTransition("Idle", "Walk").WhenBool("isMove", true);
        controller.AddTransition("Walk", "Idle").WhenBool("isMove", false);

        var patrols = new List<Patrol>();
        var effects = new List<ParticleSystem>();
        for (int i = 0; i < agents; i++)
        {
            var e = world.CreateObject("Enemy" + i, level.transform);
            // Agents start on odd cells, which are open, six to a row: agent 7 stands at (3, 3).
            // Agent 36 shares the cell of agent 0.
            e.transform.position = new Vector3(1 + 2 * (i % 6), 0, 1 + 2 * (i / 6 % 6));
            var body = world.CreateObject("Body", e.transform);
            world.CreateObject("LegL", body.transform);
            var a = e.AddComponent<NavMeshAgent>();
            a.speed = 2;
            patrols.Add(e.AddComponent<Patrol>());
            var anim = e.AddComponent<Animator>();
            anim.controller = controller;
            // Nothing here sets the bool back to false, so the condition for leaving Walk stays
            // unmet.
            anim.SetBool("isMove", true);
            if (i % 3 == 0)
            {
                var fx = world.CreateObject("Sparkle", e.transform).AddComponent<ParticleSystem>();
                fx.emissionRate = 30;
                fx.spread = 60;
                fx.gravity = 2;
                fx.maxParticles = 100;
                fx.endColor = new Vector4(1, 1, 1, 0);
                effects.Add(fx);
            }
        }

        var hand = world.CreateObject("Hand").transform;
        Tween.Sequence(world).Append(Tween.Scale(hand, 1.3f, 0.4f)).Append(Tween.Scale(hand, 1f, 0.4f)).SetLoops(-1);

        var cam = world.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var vcam = world.CreateObject("mainCam1").AddComponent<VirtualCamera>();
        // The camera follows the first patrol, so the agent count must be at least 1.
        vcam.follow = patrols[0].transform;
        vcam.followOffset = new Vector3(0, 12, -9);
        vcam.lookAt = patrols[0].transform;

        // The 5000 warm-up steps simulate about 83 seconds, time for buffers and particle counts
        // to settle before allocations are judged.
        var r = Stats.Measure(() => world.Step(1f / 60f), warmup: 5000, samples: frames);
        Stats.Report($"motion: {agents} agents and animators, {effects.Count} particle effects, per frame", r);
        Console.WriteLine($"motion: {patrols.Sum(p => p.arrivals)} arrivals, {effects.Sum(e => e.particleCount)} live particles at the end");
    }
}
