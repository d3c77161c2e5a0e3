using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

/// <summary>
/// A body that never turns and never leaves the floor's height, steered by code into a corner of two walls:
/// the way the player is built and moved.
/// </summary>
public class PinnedBodyTests
{
    static (PhysicsFixture F, Rigidbody Rb) Corner()
    {
        var f = new PhysicsFixture();
        f.Box("Side", new Vector3(1, 0.5f, -6), Vector3.One);
        f.Box("Bottom", new Vector3(0.5f, 0.5f, -7), new Vector3(8, 1, 1));
        var go = f.Object("Walker", new Vector3(0.009f, 0, -6));
        var hit = f.Object("Hit", new Vector3(0, 0.45f, 0), go.transform);
        hit.AddComponent(new BoxCollider { size = new Vector3(0.3f, 0.6f, 0.3f) });
        var rb = go.AddComponent(new Rigidbody
        {
            mass = 1,
            useGravity = false,
            drag = 30,
            constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
        });
        go.AddComponent(new CapsuleCollider { radius = 0.3f, height = 0.9f, center = new Vector3(0, 0.5f, 0) });
        return (f, rb);
    }

    /// <summary>Right into the side wall, a rest, then down into the bottom wall, the heading written every frame.</summary>
    static IEnumerable<Vector3> DriveIntoCorner(PhysicsFixture f, Rigidbody rb)
    {
        for (int i = 0; i < 60; i++)
        {
            rb.velocity = new Vector3(3, 0, rb.velocity.Z);
            rb.transform.rotation = Heading.ToRotation(90);
            f.Step();
        }
        rb.velocity = new Vector3(3, 0, 0);
        f.Step(40);
        for (int i = 0; i < 120; i++)
        {
            rb.velocity = new Vector3(rb.velocity.X, 0, -3);
            rb.transform.rotation = Heading.ToRotation(180);
            f.Step();
            yield return rb.transform.position;
        }
    }

    [Fact]
    public void Pushed_into_a_corner_with_its_heading_written_every_frame_it_rests_against_the_walls()
    {
        var (f, rb) = Corner();
        using var _ = f;
        foreach (var p in DriveIntoCorner(f, rb))
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"pose went non-finite: {p}");
            Assert.InRange(p.Z, -6.26f, -5.9f); // against the wall's face (z = -6.5), give or take one step's sinking
            Assert.Equal(0f, p.Y);
        }
        Assert.InRange(rb.transform.position.X, 0.19f, 0.21f);
    }
}
