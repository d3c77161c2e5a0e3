using System.Numerics;
using Fusemaze.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fusemaze.Engine.Physics;

// Bringing the engine's colliders and rigid bodies into the simulation. Components only mark themselves
// dirty when they are switched on or off or reshaped; the work happens here, at the next step (or the
// next query), so a template that builds a whole tree costs one pass.
public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Collider c)
    {
        if (disposed || c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (disposed || rb.queued) return;
        rb.queued = true;
        dirtyBodies.Add(rb);
    }

    internal void QueuePending(Rigidbody rb)
    {
        if (disposed || rb.pendingQueued) return;
        rb.pendingQueued = true;
        pendingBodies.Add(rb);
    }

    /// <summary>Apply everything code changed since the last step: switched components, new shapes, moved objects.</summary>
    void Flush()
    {
        if (dirtyBodies.Count > 0) ProcessBodies();
        if (dirtyColliders.Count > 0) ProcessColliders();
        SyncMoved();
        if (reattach.Count > 0)
        {
            foreach (var c in reattach) Rebuild(c);
            reattach.Clear();
        }
        FinishMass();
    }

    void ProcessBodies()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.queued = false;
            bool want = rb.physics == this && rb.isActiveAndEnabled;
            if (want == (rb.link != null)) continue;
            if (want) CreateBody(rb);
            else RemoveBody(rb.link!);
            // The colliders below it change hands: to it, or back to static (or to a body further up).
            scratchColliders.Clear();
            rb.gameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
            foreach (var c in scratchColliders)
                if (c.physics == this) MarkDirty(c);
        }
        dirtyBodies.Clear();
    }

    void ProcessColliders()
    {
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.queued = false;
            Rebuild(c);
        }
        dirtyColliders.Clear();
    }

    void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = sim.CreateRigidBody();
        var p = t.position;
        var q = t.rotation;
        body.Position = p;
        body.Orientation = q;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.DeactivationTime = sleepDelay;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        var link = new BodyLink(this, body, rb, t) { lastPosition = p, lastRotation = q, syncedVersion = t.Version };
        body.Tag = link;
        body.BeginCollide += onBeginCollide;
        rb.link = link;
        link.ApplyDamping();
        link.ApplyMass();
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        AddBody(link);
    }

    void RemoveBody(BodyLink link)
    {
        for (int i = link.colliders.Count - 1; i >= 0; i--)
        {
            var c = link.colliders[i];
            DetachSolid(c);
            MarkDirty(c);
        }
        if (link.rb != null)
        {
            link.rb.KeepVelocities(link.sim.Velocity, link.sim.AngularVelocity);
            link.rb.link = null;
        }
        DropBody(link);
    }

    void AddBody(BodyLink link)
    {
        link.index = bodies.Count;
        bodies.Add(link);
    }

    void DropBody(BodyLink link)
    {
        int i = link.index;
        int last = bodies.Count - 1;
        if (i >= 0 && i <= last && bodies[i] == link)
        {
            bodies[i] = bodies[last];
            bodies[i].index = i;
            bodies.RemoveAt(last);
        }
        link.index = -1;
        if (link.sim.IsValid) sim.Remove(link.sim);
    }

    /// <summary>Bring one collider in line with its component: in or out, trigger or solid, which body, which shape.</summary>
    void Rebuild(Collider c)
    {
        bool want = c.physics == this && c.isActiveAndEnabled;
        if (!want)
        {
            Unregister(c);
            return;
        }
        if (c.simId == 0) c.simId = ++nextSimId;
        c.simLayer = LayerOf(c.gameObject);
        if (c.isTrigger)
        {
            if (c.role == ColliderRole.Solid) DetachSolid(c);
            SetUpTrigger(c);
        }
        else
        {
            if (c.role == ColliderRole.Trigger) RemoveTrigger(c);
            SetUpSolid(c);
        }
    }

    void Unregister(Collider c)
    {
        if (c.role == ColliderRole.Trigger) RemoveTrigger(c);
        else if (c.role == ColliderRole.Solid) DetachSolid(c);
        c.simId = 0;
    }

    /// <summary>
    /// The shape's layout and, for a static collider, its world pose. A collider of a rigid body is placed
    /// relative to the body's transform (the body is teleported to that transform if code moved it).
    /// </summary>
    static ShapeLayout ComputeLayout(Collider c, BodyLink? link, out Vector3 position, out Quaternion rotation)
    {
        var t = c.transform;
        c.ScaledDimensions(Vector3.Abs(t.lossyScale), out var dims, out var axis);
        position = t.TransformPoint(c.center);
        rotation = Quaternion.Normalize(t.rotation * axis);
        var layout = new ShapeLayout { Kind = c.Kind, Dims = dims, Rotation = Quaternion.Identity };
        if (link != null)
        {
            var inv = Quaternion.Conjugate(link.transform.rotation);
            layout.Offset = Vector3.Transform(position - link.transform.position, inv);
            layout.Rotation = Quaternion.Normalize(inv * rotation);
        }
        return layout;
    }

    void SetUpSolid(Collider c)
    {
        var rb = c.FindRigidbody();
        var link = rb?.link;
        var layout = ComputeLayout(c, link, out var pos, out var rot);
        if (c.role == ColliderRole.Solid && c.body != null)
        {
            if (link != null && c.body == link && c.layout.SameAs(layout)) return;
            if (link == null && c.body.rb == null)
            {
                if (!c.layout.SameDims(layout)) ReplaceShape(c, layout);
                MoveStatic(c.body, pos, rot);
                c.syncedVersion = c.transform.Version;
                c.body.syncedVersion = c.syncedVersion;
                return;
            }
            DetachSolid(c);
        }
        if (link == null)
        {
            var body = sim.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = pos;
            body.Orientation = rot;
            var staticLink = new BodyLink(this, body, null, c.transform) { lastPosition = pos, lastRotation = rot };
            body.Tag = staticLink;
            body.BeginCollide += onBeginCollide;
            var shape = layout.CreateLocal(c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            staticLink.colliders.Add(c);
            AddBody(staticLink);
            c.body = staticLink;
            c.shape = shape;
        }
        else
        {
            var shape = layout.CreateOnBody(c);
            link.sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.colliders.Add(c);
            NeedMass(link);
            c.body = link;
            c.shape = shape;
        }
        c.role = ColliderRole.Solid;
        c.layout = layout;
        c.syncedVersion = c.transform.Version;
        if (link == null) c.body.syncedVersion = c.syncedVersion;
    }

    void DetachSolid(Collider c)
    {
        var link = c.body;
        if (link != null)
        {
            link.colliders.Remove(c);
            if (link.rb == null) DropBody(link);
            else if (c.shape != null && link.sim.IsValid)
            {
                link.sim.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                NeedMass(link);
            }
        }
        c.body = null;
        c.shape = null;
        c.role = ColliderRole.None;
    }

    /// <summary>Same collider, same body, new dimensions or placement: swap the shape.</summary>
    void ReplaceShape(Collider c, in ShapeLayout layout)
    {
        var link = c.body!;
        if (c.shape != null) link.sim.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        var shape = link.rb == null ? layout.CreateLocal(c) : layout.CreateOnBody(c);
        link.sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        c.layout = layout;
        if (link.rb != null) NeedMass(link);
    }

    /// <summary>
    /// A static collider moved by code. The simulation only checks pairs with an awake body, and a static
    /// body never is; as a kinematic body it wakes what it runs into (an enemy without a rigid body
    /// walking into a resting player still touches it).
    /// </summary>
    static void MoveStatic(BodyLink link, Vector3 pos, Quaternion rot)
    {
        var body = link.sim;
        bool moves = Vector3.DistanceSquared(body.Position, pos) > SamePlace * SamePlace;
        bool turns = !SameTurn(body.Orientation, rot);
        if (!moves && !turns) return;
        if (!link.movedStatic)
        {
            link.movedStatic = true;
            body.MotionType = MotionType.Kinematic;
            body.DeactivationTime = link.physics.sleepDelay;
        }
        if (moves) body.Position = pos;
        if (turns) body.Orientation = rot;
        link.lastPosition = pos;
        link.lastRotation = rot;
    }

    void NeedMass(BodyLink link)
    {
        if (link.massDirty) return;
        link.massDirty = true;
        massDirty.Add(link);
    }

    void FinishMass()
    {
        foreach (var link in massDirty)
        {
            link.massDirty = false;
            if (link.sim.IsValid) link.ApplyMass();
        }
        massDirty.Clear();
    }

    /// <summary>Objects that code moved since the last step: rigid bodies are teleported, static colliders moved, shapes re-checked.</summary>
    void SyncMoved()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var t = link.transform;
            int v = t.Version;
            bool moved = v != link.syncedVersion;
            if (link.rb == null)
            {
                if (!moved) continue;
                link.syncedVersion = v;
                var c = link.colliders[0];
                c.syncedVersion = v;
                if (c.FindRigidbody() != null)
                {
                    reattach.Add(c);
                    continue;
                }
                var layout = ComputeLayout(c, null, out var pos, out var rot);
                if (!c.layout.SameDims(layout)) ReplaceShape(c, layout);
                var d = pos - (Vector3)link.sim.Position;
                if (link.movedStatic && d != Vector3.Zero && d.LengthSquared() <= DriveDistance * DriveDistance)
                {
                    // Already kinematic: drive it, so it pushes what it walks into rather than appearing inside it.
                    Lend(link, d / stepTime);
                    if (!SameTurn(link.sim.Orientation, rot)) link.sim.Orientation = rot;
                    link.lastPosition = pos;
                    link.lastRotation = rot;
                }
                else MoveStatic(link, pos, rot);
                continue;
            }
            if (moved)
            {
                link.syncedVersion = v;
                FollowTransform(link);
            }
            var cols = link.colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                bool own = c.transform == t;
                if (own)
                {
                    if (!moved) continue;
                    c.syncedVersion = v;
                }
                else
                {
                    int cv = c.transform.Version;
                    if (!moved && cv == c.syncedVersion) continue;
                    c.syncedVersion = cv;
                    if (c.FindRigidbody() != link.rb)
                    {
                        reattach.Add(c);
                        continue;
                    }
                }
                var layout = ComputeLayout(c, link, out _, out _);
                if (!c.layout.SameAs(layout)) ReplaceShape(c, layout);
            }
        }
    }

    // Setting a body's position or orientation in the simulation drops its contacts and their warm start.
    // Code that writes the pose a body already has (a heading set every frame, a transform read back and
    // written again) must not do that: a player pressed into a wall lost its contact every frame, sank into
    // the wall and was pushed out by fresh contacts step after step. Differences within float noise of the
    // write-back are no move.
    const float SamePlace = 1e-6f;

    static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    /// <summary>Code moved a rigid body: a short move drives it there during the step, a long one (or a turn) places it.</summary>
    void FollowTransform(BodyLink link)
    {
        var t = link.transform;
        var p = t.position;
        var q = t.rotation;
        var body = link.sim;
        var d = p - (Vector3)body.Position;
        if (d.LengthSquared() > SamePlace * SamePlace)
        {
            if (d.LengthSquared() <= DriveDistance * DriveDistance) Lend(link, d / stepTime);
            else body.Position = p;
        }
        if (!SameTurn(body.Orientation, q)) body.Orientation = q;
        link.lastPosition = p;
        link.lastRotation = q;
    }

    // ---------------------------------------------------------------- trigger volumes

    void SetUpTrigger(Collider c)
    {
        var layout = ComputeLayout(c, null, out var pos, out var rot);
        var v = c.volume ??= new TriggerVolume();
        if (c.role != ColliderRole.Trigger)
        {
            v.shape = layout.Kind switch
            {
                ShapeKind.Box => new BoxShape(layout.Dims),
                ShapeKind.Sphere => new SphereShape(layout.Dims.X),
                _ => new CapsuleShape(layout.Dims.X, layout.Dims.Y),
            };
            v.inside.Clear();
            v.index = triggers.Count;
            triggers.Add(c);
            c.role = ColliderRole.Trigger;
        }
        else if (!c.layout.SameDims(layout))
        {
            layout.Resize(v.shape);
        }
        v.rb = c.FindRigidbody();
        c.layout = layout;
        PlaceTrigger(v, pos, rot);
        c.syncedVersion = c.transform.Version;
    }

    static void PlaceTrigger(TriggerVolume v, Vector3 pos, Quaternion rot)
    {
        v.position = pos;
        v.orientation = rot;
        v.shape.CalculateBoundingBox(v.orientation, v.position, out v.box);
    }

    /// <summary>Follow the trigger's transform (it may ride on a moving body) and re-check its rigid body.</summary>
    static void RefreshTrigger(Collider c)
    {
        int cv = c.transform.Version;
        if (cv == c.syncedVersion) return;
        c.syncedVersion = cv;
        var v = c.volume!;
        var layout = ComputeLayout(c, null, out var pos, out var rot);
        if (!c.layout.SameDims(layout))
        {
            layout.Resize(v.shape);
            c.layout = layout;
        }
        v.rb = c.FindRigidbody();
        PlaceTrigger(v, pos, rot);
    }

    /// <summary>A trigger leaves the simulation: everything it overlapped is told it left (at the coming delivery).</summary>
    void RemoveTrigger(Collider c)
    {
        var v = c.volume;
        if (v != null)
        {
            foreach (var m in v.inside) exits.Add(new TriggerEvent(c, m.C));
            v.inside.Clear();
            int i = v.index;
            if (i >= 0 && i < triggers.Count && triggers[i] == c)
            {
                triggers.RemoveAt(i);
                for (int k = i; k < triggers.Count; k++) triggers[k].volume!.index = k;
            }
            v.index = -1;
        }
        c.role = ColliderRole.None;
    }
}
