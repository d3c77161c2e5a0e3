using System.Diagnostics;
using System.Numerics;
using Fusemaze.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SimWorld = Jitter2.World;
using World = Fusemaze.Engine.Core.World;

namespace Fusemaze.Engine.Physics;

/// <summary>
/// Time spent in the parts of the last physics step, in milliseconds, and the bytes it allocated on the
/// stepping thread: in all, and inside the solver (the rest is ours; callbacks included).
/// </summary>
public readonly record struct PhysicsStepTimings(double Total, double Sync, double Solve, double WriteBack, double Triggers, double Delivery,
    long AllocatedBytes, long SolverAllocatedBytes);

/// <summary>
/// The physics of one world, a Jitter2 simulation behind the engine's colliders and rigid bodies.
/// Each physics step (after every component's FixedUpdate): colliders and bodies switched on or off and
/// objects moved by code are brought into the simulation, pending forces are applied, the simulation
/// steps, moving bodies' poses are written back to their transforms, triggers are checked, and then
/// trigger leave / enter / stay and collision contacts are delivered to the components of both objects.
/// See docs/physics.md for the guarantees.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Smallest edge or radius a shape gets (a zero scale would make no shape at all).</summary>
    internal const float MinimumSize = 1e-4f;
    internal const float MinimumMass = 1e-4f;
    /// <summary>Every layer, for queries.</summary>
    public const int AllLayers = ~0;
    /// <summary>
    /// A body that code moves by at most this far between two steps travels there during the step, so walls
    /// stop it and it slides along them (a character steered by writing its position); farther is a teleport.
    /// </summary>
    public const float DriveDistance = 0.25f;

    readonly World world;
    readonly SimWorld sim;
    readonly Action<Arbiter> onBeginCollide;
    readonly List<BodyLink> bodies = new();
    readonly List<Collider> triggers = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<BodyLink> massDirty = new();
    readonly List<BodyLink> lentVelocity = new();
    readonly List<Collider> reattach = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<IDynamicTreeProxy> hits = new(256);
    int nextSimId;
    bool disposed;
    float stepTime = GameTime.DefaultFixedDeltaTime;
    readonly TimeSpan sleepDelay;

    public PhysicsWorld(World world, PhysicsSettings? settings = null)
    {
        settings ??= new PhysicsSettings();
        this.world = world;
        sim = new SimWorld
        {
            Gravity = settings.Gravity,
            AllowDeactivation = settings.AllowSleep,
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            SolverIterations = (settings.SolverIterations, settings.RelaxationIterations),
            SubstepCount = settings.Substeps,
            EnableAuxiliaryContactPoints = settings.AuxiliaryContactPoints,
        };
        MultiThreaded = settings.MultiThreaded;
        sleepDelay = TimeSpan.FromSeconds(Math.Max(0f, settings.SleepDelay));
        Layers = new LayerMatrix();
        Layers.Changed += OnMatrixChanged;
        var layerFilter = new LayerFilter(Layers);
        sim.BroadPhaseFilter = layerFilter;
        // The same test when the tree collects its candidate pairs: a pair the matrix keeps apart never
        // enters the pair set. A burst's debris ignores itself, and its cubes, flying fast with boxes
        // stretched by their speed, otherwise made some 8000 pairs in one step just to drop them later.
        sim.DynamicTree.Filter = (a, b) => SimWorld.DefaultDynamicTreeFilter(a, b) && layerFilter.Filter(a, b);
        sim.NarrowPhaseFilter = new FrozenAxesFilter();
        onBeginCollide = OnBeginCollide;
        world.LayerChanged += OnLayerChanged;
    }

    /// <summary>The world's PhysicsWorld; every world made with the engine's systems has one.</summary>
    public static PhysicsWorld Of(World world) => world.RequireSystem<PhysicsWorld>();

    SystemOrder IWorldSystem.Order => new(FramePhases.FixedStep, SystemRanks.Physics);

    public World World => world;
    public LayerMatrix Layers { get; }

    public Vector3 Gravity
    {
        get => sim.Gravity;
        set => sim.Gravity = value;
    }

    /// <summary>Use the solver's worker threads for the steps that follow.</summary>
    public bool MultiThreaded { get; set; }

    public bool Deterministic => sim.SolveMode == SolveMode.Deterministic;

    public PhysicsStepTimings LastStep { get; private set; }

    /// <summary>Bodies in the simulation (each static collider has one), and how many of them are awake.</summary>
    public int BodyCount => bodies.Count;
    public int AwakeBodyCount => sim.RigidBodies.ActiveCount;
    public int TriggerCount => triggers.Count;
    /// <summary>Length of the physics step last run (damping per second is turned into damping per step with it).</summary>
    public float StepTime => stepTime;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreLayerCollision(a, b, ignore);

    // ---------------------------------------------------------------- the step

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step (the world's frame loop calls this; tests and tools may too).</summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0) return;
        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        if (dt != stepTime)
        {
            stepTime = dt;
            foreach (var b in bodies) b.ApplyDamping();
        }
        Flush();
        ApplyExplosions();
        ApplyPending(dt);
        long t1 = Stopwatch.GetTimestamp();

        lastKeyValid = false;
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(dt, MultiThreaded);
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        long t2 = Stopwatch.GetTimestamp();

        ReturnLentVelocities();
        WriteBack();
        long t3 = Stopwatch.GetTimestamp();

        RunTriggerPass();
        long t4 = Stopwatch.GetTimestamp();

        Deliver();
        if (explosions.Count > 0)
        {
            Flush();
            ApplyExplosions();
        }
        long t5 = Stopwatch.GetTimestamp();
        LastStep = new PhysicsStepTimings(Ms(t5 - t0), Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3), Ms(t5 - t4),
            GC.GetAllocatedBytesForCurrentThread() - bytes0, bytes2 - bytes1);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void ApplyPending(float dt)
    {
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            var link = rb.link;
            if (link != null && rb.isActiveAndEnabled)
            {
                if (link.sim.MotionType == MotionType.Dynamic) ApplyForces(rb, link, dt);
                else LendVelocity(rb, link, dt);
            }
            rb.ClearPending();
        }
        pendingBodies.Clear();
    }

    static void ApplyForces(Rigidbody rb, BodyLink link, float dt)
    {
        var body = link.sim;
        if (rb.hasMovePosition) body.Position = rb.movePosition;
        if (rb.hasMoveRotation) body.Orientation = rb.moveRotation;
        float invMass = 1f / rb.mass;
        var dv = (rb.pendingForce * invMass + rb.pendingAcceleration) * dt + rb.pendingImpulse * invMass + rb.pendingVelocityChange;
        if (dv != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + dv;
            if (link.lentVelocity) link.keptVelocity += dv; // a push is the body's own, not part of a drive
        }
        var angular = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        var dw = (Vector3)JVector.Transform(angular, body.Data.InverseInertiaWorld)
            + rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange;
        if (dw != Vector3.Zero) body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
    }

    /// <summary>A kinematic move: the velocity that reaches the target in this step, taken back after it.</summary>
    void LendVelocity(Rigidbody rb, BodyLink link, float dt)
    {
        if (!rb.hasMovePosition && !rb.hasMoveRotation) return;
        var body = link.sim;
        KeepVelocities(link);
        if (rb.hasMovePosition)
        {
            // Replaces the body's own velocity for the step: it arrives exactly at the target.
            var drive = (rb.movePosition - (Vector3)body.Position) / dt;
            link.lentLinear = drive;
            body.Velocity = drive;
        }
        if (rb.hasMoveRotation)
        {
            var delta = rb.moveRotation * Quaternion.Conjugate(body.Orientation);
            if (delta.W < 0) delta = -delta;
            float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            body.AngularVelocity = sinHalf > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt) : Vector3.Zero;
        }
    }

    /// <summary>Give the body, for the coming step, its own velocity plus <paramref name="drive"/>.</summary>
    void Lend(BodyLink link, Vector3 drive)
    {
        KeepVelocities(link);
        link.lentLinear = drive;
        link.sim.Velocity = link.keptVelocity + drive;
    }

    void KeepVelocities(BodyLink link)
    {
        if (link.lentVelocity) return;
        link.lentVelocity = true;
        link.keptVelocity = link.sim.Velocity;
        link.keptAngularVelocity = link.sim.AngularVelocity;
        lentVelocity.Add(link);
    }

    /// <summary>
    /// Take back what was lent. A kinematic body gets its own velocities back. A dynamic body loses the drive
    /// and keeps no more of the step's result than its own velocity would have become (gravity and forces
    /// included), axis by axis: driven into a wall or along the floor it ends at rest, not bouncing back or
    /// gathering speed from sliding; falling, it keeps falling.
    /// </summary>
    void ReturnLentVelocities()
    {
        foreach (var link in lentVelocity)
        {
            link.lentVelocity = false;
            var body = link.sim;
            var drive = link.lentLinear;
            link.lentLinear = Vector3.Zero;
            if (!body.IsValid) continue;
            if (body.MotionType == MotionType.Dynamic)
            {
                var own = link.keptVelocity;
                if (body.AffectedByGravity) own += (Vector3)sim.Gravity * stepTime;
                var rest = (Vector3)body.Velocity - drive;
                body.Velocity = Vector3.Clamp(rest, Vector3.Min(own, Vector3.Zero), Vector3.Max(own, Vector3.Zero));
            }
            else
            {
                body.Velocity = link.keptVelocity;
                body.AngularVelocity = link.keptAngularVelocity;
            }
        }
        lentVelocity.Clear();
    }

    /// <summary>Moving bodies' poses go back to their transforms; their transforms then count as in step.</summary>
    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            if (link.rb == null || !link.sim.IsActive) continue;
            if ((link.rb.constraints & RigidbodyConstraints.FreezePosition) != 0) SettleCreep(link);
            Vector3 p = link.sim.Position;
            Quaternion q = link.sim.Orientation;
            if (p == link.lastPosition && q == link.lastRotation) continue;
            if (!Transform.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W) || !Transform.IsFinite(link.sim.Velocity) || !Transform.IsFinite(link.sim.AngularVelocity))
            {
                PutBack(link);
                continue;
            }
            link.lastPosition = p;
            link.lastRotation = q;
            var t = link.transform;
            t.position = p;
            t.rotation = q;
            int v = t.Version;
            link.syncedVersion = v;
            foreach (var c in link.colliders)
                if (c.transform == t) c.syncedVersion = v;
        }
    }


    /// <summary>Below this a velocity component of a body with frozen axes is no motion at all.</summary>
    const float Creep = 1e-9f;

    /// <summary>
    /// Drag halves a stopped body's velocity step after step down through the denormal range; a friction
    /// direction built from such leftovers can again be a hair off a frozen axis. They are set to exactly 0.
    /// </summary>
    /// <remarks>Done as each step's poses are written back, ready for the next step.</remarks>
    static void SettleCreep(BodyLink link)
    {
        ref var data = ref link.sim.Data;
        var v = data.Velocity;
        if (MathF.Abs(v.X) < Creep) v.X = 0;
        if (MathF.Abs(v.Y) < Creep) v.Y = 0;
        if (MathF.Abs(v.Z) < Creep) v.Z = 0;
        data.Velocity = v;
    }

    /// <summary>
    /// The simulation left a body with a NaN or infinite pose or velocity: it goes back to where it last stood,
    /// at rest, and its object never sees the bad values. Said once per body.
    /// </summary>
    static void PutBack(BodyLink link)
    {
        var body = link.sim;
        body.Position = link.lastPosition;
        body.Orientation = link.lastRotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (link.reportedNonFinite) return;
        link.reportedNonFinite = true;
        Log.Error($"physics: the simulation gave {link.transform.gameObject.name} a non-finite pose or velocity; it was put back where it last stood");
    }

    // ---------------------------------------------------------------- contacts from the simulation

    List<PendingContact> contacts = new(256);
    List<PendingContact> deliveringContacts = new(256);
    bool lastKeyValid;
    ulong lastKey1, lastKey2;

    struct PendingContact
    {
        public Collider A, B;
        public Vector3 Point;
        /// <summary>From A towards B.</summary>
        public Vector3 Normal;
        /// <summary>B's velocity minus A's.</summary>
        public Vector3 RelativeVelocity;
        public long Order;
    }

    /// <summary>Raised inside the simulation's step, once per body of a new pair: queue it once, deliver after the step.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (lastKeyValid && key.Key1 == lastKey1 && key.Key2 == lastKey2) return;
        lastKeyValid = true;
        lastKey1 = key.Key1;
        lastKey2 = key.Key2;
        var a = FindOwner(arbiter.Body1, key.Key1);
        var b = FindOwner(arbiter.Body2, key.Key2);
        if (a == null || b == null) return;
        uint used = data.UsageMask;
        ref var c = ref data.Contact0;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0) c = ref data.Contact1;
            else if ((used & ContactData.MaskContact2) != 0) c = ref data.Contact2;
            else if ((used & ContactData.MaskContact3) != 0) c = ref data.Contact3;
        }
        int lo = Math.Min(a.simId, b.simId), hi = Math.Max(a.simId, b.simId);
        contacts.Add(new PendingContact
        {
            A = a,
            B = b,
            Point = arbiter.Body1.Position + c.RelativePosition1,
            Normal = c.Normal,
            RelativeVelocity = arbiter.Body2.Velocity - arbiter.Body1.Velocity,
            Order = ((long)lo << 32) | (uint)hi,
        });
    }

    static Collider? FindOwner(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return (shapes[i] as IColliderShape)?.Owner;
        return null;
    }

    /// <summary>Only pairs whose layers meet reach the narrow phase (runs on worker threads: reads only).</summary>
    sealed class LayerFilter(LayerMatrix matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not IColliderShape sa || b is not IColliderShape sb || matrix.Collides(sa.Owner.simLayer, sb.Owner.simLayer);
    }

    /// <summary>
    /// Contacts as bodies with frozen axes can use them (runs on worker threads: reads only).
    /// A contact between bodies none of which can move along an axis gets no component along it: a player
    /// that never leaves the floor's height, pressed into a wall whose contact normal is tilted by a hair,
    /// got a friction direction almost exactly vertical, whose effective mass with the vertical axis frozen
    /// was a denormal; its reciprocal overflowed and the player's pose turned into NaN. With the component
    /// gone the friction directions are exactly level or exactly vertical, and the solver leaves a zero mass
    /// alone. A contact that was mostly along such an axis is one neither body can answer: it is dropped.
    /// A contact the narrow phase could not resolve to finite numbers is dropped too.
    /// </summary>
    sealed class FrozenAxesFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!Transform.IsFinite(normal) || !Transform.IsFinite(pointA) || !Transform.IsFinite(pointB) || !float.IsFinite(penetration)) return false;
            var fixedAxes = FixedAxes(a.RigidBody) & FixedAxes(b.RigidBody);
            if (fixedAxes == Vector3.Zero) return true;
            Vector3 n = normal;
            var level = n * (Vector3.One - fixedAxes);
            if (level == n) return true;
            float length = level.Length();
            if (length < 1e-3f) return false;
            normal = level / length;
            return true;
        }

        /// <summary>1 on each world axis along which the body cannot be moved by a contact.</summary>
        static Vector3 FixedAxes(RigidBody? body)
        {
            if (body == null || body.MotionType != MotionType.Dynamic) return Vector3.One;
            if (body.Tag is not BodyLink { rb: { } rb }) return Vector3.Zero;
            var c = rb.constraints;
            return new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 1 : 0,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 1 : 0,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 1 : 0);
        }

    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Every collider touching the sphere, into <paramref name="results"/> (cleared first) in a repeatable
    /// order; returns how many. Sees the world as code has left it (objects created or moved since the last
    /// step included). Triggers count unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (disposed) return 0;
        Flush();
        float r = MathF.Max(radius, 0f);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(r, MinimumSize));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        hits.Clear();
        sim.DynamicTree.Query(hits, box);
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape s || proxy is not IColliderShape owned) continue;
            var col = owned.Owner;
            if ((layerMask & (1 << col.simLayer)) == 0) continue;
            var b = s.RigidBody;
            // The simulation keeps each shape's box current (moves by code included, Flush placed them), so
            // a shape whose box lies within the sphere touches it: most debris of a burst needs no exact test.
            if (Within(s.WorldBoundingBox, c, r * r) || NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c, b.Position))
                results.Add(col);
        }
        if (includeTriggers)
        {
            foreach (var tc in triggers)
            {
                if ((layerMask & (1 << tc.simLayer)) == 0) continue;
                var v = tc.volume!;
                RefreshTrigger(tc);
                if (JBoundingBox.Disjoint(box, v.box)) continue;
                if (Within(v.box, c, r * r) || NarrowPhase.Overlap(sphere, v.shape, JQuaternion.Identity, v.orientation, c, v.position))
                    results.Add(tc);
            }
        }
        results.Sort(static (x, y) => x.simId.CompareTo(y.simId));
        return results.Count;
    }

    /// <summary>The box lies wholly inside the sphere: its corner farthest from the centre does.</summary>
    static bool Within(in JBoundingBox box, in JVector center, float radiusSquared)
    {
        float dx = MathF.Max(center.X - box.Min.X, box.Max.X - center.X);
        float dy = MathF.Max(center.Y - box.Min.Y, box.Max.Y - center.Y);
        float dz = MathF.Max(center.Z - box.Min.Z, box.Max.Z - center.Z);
        return dx * dx + dy * dy + dz * dz <= radiusSquared;
    }

    // ---------------------------------------------------------------- layers

    void OnLayerChanged(GameObject go)
    {
        foreach (var comp in go.components)
        {
            if (comp is not Collider c || c.physics != this || c.role == ColliderRole.None) continue;
            c.simLayer = LayerOf(go);
            if (c.body != null) Refilter(c.body.sim);
        }
    }

    void OnMatrixChanged()
    {
        foreach (var b in bodies) Refilter(b.sim);
    }

    /// <summary>
    /// Drop the body's contacts so the filter decides anew at the next step, and wake it to be sure it runs.
    /// Its shapes look for candidate pairs again: the tree's pair set holds only pairs the matrix let meet.
    /// </summary>
    void Refilter(RigidBody body)
    {
        body.ClearContactCache();
        foreach (var shape in body.Shapes) sim.DynamicTree.Update(shape);
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    static int LayerOf(GameObject go)
    {
        int layer = go.layer;
        if (layer is >= 0 and < Core.Layers.Max) return layer;
        Log.Warning($"'{go.name}' is on layer {layer}, which does not exist (0..{Core.Layers.Max - 1}); physics treats it as Default");
        return Core.Layers.Default;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.LayerChanged -= OnLayerChanged;
        sim.Dispose();
    }
}
