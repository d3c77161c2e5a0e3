using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fusemaze.Engine.Physics;

// Explosions asked for between two steps are applied together, after the bodies created since are in the
// tree: those of a step's callbacks (a flame meeting bricks) at the end of that step, those of code run
// between steps at the start of the next. One flush and one tree query for all of them, each body's pushes
// summed in the order the explosions were asked for; the forces act in the next step. Twenty bricks bursting in one frame used to flush,
// query and sort twenty times over their own fresh debris.
public sealed partial class PhysicsWorld
{
    readonly record struct Explosion(Vector3 Center, float Force, float Radius, float Upward, int LayerMask);

    readonly List<Explosion> explosions = new();

    /// <summary>
    /// At the next step, push every rigid body whose own object has a collider (a trigger too) touching the
    /// sphere, as <see cref="Rigidbody.AddExplosionForce"/> does: once for each such collider. The push is
    /// one step of force, applied with the step like any other force added before it.
    /// </summary>
    public void AddExplosion(Vector3 center, float force, float radius, float upward, int layerMask = AllLayers)
    {
        if (disposed || !float.IsFinite(radius) || !Core.Transform.IsFinite(center)) return;
        explosions.Add(new Explosion(center, force, MathF.Max(radius, 0f), upward, layerMask));
    }

    /// <summary>Explosions asked for and not yet applied.</summary>
    public int PendingExplosions => explosions.Count;


    /// <summary>The box's point nearest the centre lies outside the sphere, so nothing inside the box touches it.</summary>
    static bool Beyond(in JBoundingBox box, in JVector center, float radiusSquared)
    {
        float dx = MathF.Max(MathF.Max(box.Min.X - center.X, center.X - box.Max.X), 0f);
        float dy = MathF.Max(MathF.Max(box.Min.Y - center.Y, center.Y - box.Max.Y), 0f);
        float dz = MathF.Max(MathF.Max(box.Min.Z - center.Z, center.Z - box.Max.Z), 0f);
        return dx * dx + dy * dy + dz * dz > radiusSquared;
    }

    /// <summary>
    /// The sphere touches the shape. A box on its body's origin (every debris cube) is tested exactly by its
    /// point nearest the centre; a burst's push met some 500 cubes at the rim of one sphere or another, and
    /// the general test cost as much as the rest of the push.
    /// </summary>
    static bool Touches(RigidBodyShape s, Jitter2.Dynamics.RigidBody b, in JVector center, float radius)
    {
        radius = MathF.Max(radius, MinimumSize);
        if (s is ColliderBoxShape box)
        {
            var local = Vector3.Transform(center - b.Position, Quaternion.Conjugate(b.Orientation));
            var half = (Vector3)box.Size * 0.5f;
            return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= radius * radius;
        }
        return NarrowPhase.Overlap(SupportPrimitives.CreateSphere(radius), s, JQuaternion.Identity, b.Orientation, center, b.Position);
    }

    /// <summary>
    /// The cheap tests before a shape test: the explosion pushes the layer, the body's position is within its
    /// radius (the push falls off to nothing there, whatever the shapes touch), and its sphere may meet the box.
    /// </summary>
    static bool MayReach(in Explosion e, int layer, Vector3 at, in JBoundingBox box)
    {
        if ((e.LayerMask & (1 << layer)) == 0) return false;
        float r2 = e.Radius * e.Radius;
        if (e.Radius > 0 && Vector3.DistanceSquared(at, e.Center) >= r2) return false;
        JVector c = e.Center;
        var reach = new JBoundingBox(c - new JVector(e.Radius), c + new JVector(e.Radius));
        return !JBoundingBox.Disjoint(reach, box) && !Beyond(box, c, r2);
    }

    /// <summary>Bring the new bodies in and turn the explosions asked for into pending forces (those of this step's callbacks too).</summary>
    void ApplyExplosions()
    {
        if (explosions.Count == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(explosions);
        JVector min = span[0].Center - new Vector3(span[0].Radius), max = span[0].Center + new Vector3(span[0].Radius);
        foreach (ref readonly var e in span)
        {
            min = JVector.Min(min, e.Center - new Vector3(e.Radius));
            max = JVector.Max(max, e.Center + new Vector3(e.Radius));
        }
        var reach = new JBoundingBox(min, max);
        hits.Clear();
        sim.DynamicTree.Query(hits, reach);
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape s || proxy is not IColliderShape owned) continue;
            var col = owned.Owner;
            // Only a body's own object is pushed: its collider's body link names it (static colliders have none).
            if (s.RigidBody.Tag is not BodyLink { rb: { } rb } || rb.gameObject != col.gameObject) continue;
            var b = s.RigidBody;
            var box = s.WorldBoundingBox;
            Vector3 at = b.Position;
            foreach (ref readonly var e in span)
            {
                if (!MayReach(e, col.simLayer, at, box)) continue;
                if (Within(box, e.Center, e.Radius * e.Radius) || Touches(s, b, e.Center, e.Radius))
                    rb.AddExplosionForce(e.Force, e.Center, e.Radius, e.Upward);
            }
        }
        foreach (var tc in triggers)
        {
            var rb = tc.gameObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            var v = tc.volume!;
            RefreshTrigger(tc);
            // Beyond every explosion's reach: none of the tests below could pass.
            if (JBoundingBox.Disjoint(reach, v.box)) continue;
            var at = rb.position;
            foreach (ref readonly var e in span)
            {
                if (!MayReach(e, tc.simLayer, at, v.box)) continue;
                if (Within(v.box, e.Center, e.Radius * e.Radius)
                    || NarrowPhase.Overlap(SupportPrimitives.CreateSphere(MathF.Max(e.Radius, MinimumSize)), v.shape, JQuaternion.Identity, v.orientation, e.Center, v.position))
                    rb.AddExplosionForce(e.Force, e.Center, e.Radius, e.Upward);
            }
        }
        explosions.Clear();
    }
}
