using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class ExplosionAndQueryTests
{
    const float Strength = 50f, Radius = 4f, Upward = 0.4f, CubeMass = 0.2f;

    /// <summary>Debris-like cubes around a blast at their height: the push falls off linearly to nothing at the radius and lifts.</summary>
    [Fact]
    public void The_explosion_push_falls_off_with_distance_and_lifts()
    {
        using var f = new PhysicsFixture();
        var centre = new Vector3(0, 0.5f, 0);
        float[] distances = [0.5f, 2f, 3.9f, 4.1f];
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < distances.Length; i++)
        {
            // A different direction for each, so none touches another.
            var dir = Heading.ToDirection(i * 90f);
            var cube = f.Box($"Cube{distances[i]}", centre + dir * distances[i], new Vector3(0.2f));
            bodies.Add(cube.gameObject.AddComponent(new Rigidbody { mass = CubeMass, useGravity = false }));
        }
        f.Step();
        foreach (var rb in bodies) rb.AddExplosionForce(Strength, centre, Radius, Upward);
        f.Step();

        var speeds = bodies.Select(b => b.velocity.Length()).ToArray();
        for (int i = 0; i < 3; i++)
        {
            // As a force over one step: strength × falloff / mass × step time.
            float expected = Strength * (1 - distances[i] / Radius) / CubeMass * PhysicsFixture.Dt;
            Assert.Equal(expected, speeds[i], expected * 1e-3f);
            Assert.True(bodies[i].velocity.Y > 0, $"lifted at {distances[i]}: {bodies[i].velocity}");
            var horizontal = bodies[i].velocity with { Y = 0 };
            var outward = Heading.ToDirection(i * 90f);
            Assert.True(Vector3.Dot(Vector3.Normalize(horizontal), outward) > 0.999f, "pushed straight away from the centre");
        }
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0);
        Assert.Equal(0f, speeds[3]);
    }

    /// <summary>The burst of a brick as the game does it: cubes made this frame are found by the query and flung.</summary>
    [Fact]
    public void A_burst_finds_its_new_cubes_by_sphere_query_and_scatters_them()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var brickLayer = 8;
        var c = new Vector3(5, 0.5f, 3);
        var brick = f.Box("Brick", c, Vector3.One);
        var far = f.Box("Far", c + new Vector3(6, 0, 0), Vector3.One);
        far.gameObject.AddComponent(new Rigidbody());
        f.Step(5);

        brick.gameObject.SetActive(false);
        var cubes = new List<GameObject>();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                for (int z = 0; z < 3; z++)
                {
                    var cube = Primitives.CreatePrimitive(f.World, PrimitiveKind.Cube);
                    cube.transform.position = c + 0.2f * new Vector3(x, y, z) - new Vector3(0.3f);
                    cube.transform.localScale = new Vector3(0.2f);
                    cube.AddComponent(new Rigidbody()).mass = 0.2f;
                    cube.layer = brickLayer;
                    cubes.Add(cube);
                }
        var found = new List<Collider>();
        f.Physics.OverlapSphere(c, Radius, found);

        Assert.Equal(27, found.Count(col => col.gameObject.name == "Cube"));
        Assert.Contains(found, col => col.gameObject.name == "Floor");
        Assert.DoesNotContain(found, col => col.gameObject.name is "Brick" or "Far");
        foreach (var col in found)
            col.gameObject.GetComponent<Rigidbody>()?.AddExplosionForce(Strength, c, Radius, Upward);
        f.Step();
        Assert.All(cubes, cube => Assert.True(cube.GetComponent<Rigidbody>()!.velocity.Y > 0.5f, "every cube is thrown up"));
        float spreadBefore = cubes.Average(cube => Vector3.Distance(cube.transform.position, c));
        f.Step(20);
        float spreadAfter = cubes.Average(cube => Vector3.Distance(cube.transform.position, c));
        Assert.True(spreadAfter > spreadBefore + 0.5f, $"the cubes fly apart: {spreadBefore} → {spreadAfter}");
    }

    /// <summary>
    /// Explosions queued in one frame act together at the next step: a body inside two of them gets both
    /// pushes summed (the same velocity as two direct explosion forces), a body made after the explosions
    /// were asked for is pushed too, one beyond every radius and the walls stay put, and the queue is empty after.
    /// </summary>
    [Fact]
    public void Queued_explosions_push_bodies_made_after_them_and_sum_where_they_overlap()
    {
        using var reference = new PhysicsFixture();
        using var f = new PhysicsFixture();
        Vector3 a = new(-1, 0.5f, 0), b = new(1.5f, 0.5f, 0);
        foreach (var w in new[] { reference, f }) w.Box("Wall", new Vector3(0, 0.5f, 3), Vector3.One);
        var both = reference.Box("Both", new Vector3(0.2f, 0.5f, 0), new Vector3(0.2f)).gameObject.AddComponent(new Rigidbody { mass = CubeMass, useGravity = false });
        reference.Step();
        both.AddExplosionForce(Strength, a, Radius, Upward);
        both.AddExplosionForce(Strength, b, Radius, Upward);
        reference.Step();

        f.Step();
        f.Physics.AddExplosion(a, Strength, Radius, Upward);
        f.Physics.AddExplosion(b, Strength, Radius, Upward);
        var queued = f.Box("Both", new Vector3(0.2f, 0.5f, 0), new Vector3(0.2f)).gameObject.AddComponent(new Rigidbody { mass = CubeMass, useGravity = false });
        var far = f.Box("Far", new Vector3(9, 0.5f, 0), new Vector3(0.2f)).gameObject.AddComponent(new Rigidbody { mass = CubeMass, useGravity = false });
        Assert.Equal(2, f.Physics.PendingExplosions);
        f.Step();

        Assert.Equal(0, f.Physics.PendingExplosions);
        Assert.True(both.velocity.Length() > 0.5f);
        Assert.Equal(both.velocity, queued.velocity);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "Kinematic,Near,Sleeper,Touching,TriggerBall")]
    [InlineData(PhysicsWorld.AllLayers, false, "Kinematic,Near,Sleeper,Touching")]
    [InlineData(1 << 8, true, "Touching")] // the Brick layer only
    public void The_sphere_query_finds_every_collider_touching_it(int layerMask, bool triggers, string expected)
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0.5f, 0, 0), new Vector3(0.2f));
        f.Box("Touching", new Vector3(0, 1.05f, 0), new Vector3(0.2f)).gameObject.layer = 8; // surface at 0.95
        f.Box("Outside", new Vector3(0, -1.15f, 0), new Vector3(0.2f));                        // surface at 1.05
        f.Box("Corner", new Vector3(0.85f, 0.85f, 0), new Vector3(0.2f));                       // inside the sphere's box, corner 1.06 away
        var ball = f.Object("TriggerBall", new Vector3(0, 0, 1.5f));
        ball.AddComponent(new SphereCollider { radius = 0.6f, isTrigger = true });
        var sleeper = f.Box("Sleeper", new Vector3(0, 0, -0.7f), new Vector3(0.2f));
        sleeper.gameObject.AddComponent(new Rigidbody { useGravity = false });
        var kinematic = f.Box("Kinematic", new Vector3(-0.7f, 0, 0), new Vector3(0.2f));
        kinematic.gameObject.AddComponent(new Rigidbody { isKinematic = true });
        f.Step(90);
        Assert.True(sleeper.GetComponent<Rigidbody>()!.IsSleeping());

        var found = new List<Collider> { null! };
        int n = f.Physics.OverlapSphere(Vector3.Zero, 1f, found, layerMask, triggers);

        Assert.Equal(n, found.Count);
        Assert.Equal(expected, string.Join(",", found.Select(c => c.name).Order()));
    }
    /// <summary>
    /// Colliders that code moved since the last step are found where they are now and not where they were, in
    /// and out again before any step: a rigid body, a static box (the simulation makes it kinematic) and a trigger.
    /// </summary>
    [Fact]
    public void The_sphere_query_sees_colliders_where_code_last_put_them()
    {
        using var f = new PhysicsFixture();
        var body = f.Box("Body", new Vector3(5, 0, 0), new Vector3(0.2f));
        body.gameObject.AddComponent(new Rigidbody { useGravity = false });
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(0.2f));
        var trigger = f.Box("Trigger", new Vector3(0, 0, 5), new Vector3(0.2f), trigger: true);
        f.Step(2);
        var found = new List<Collider>();
        string Found()
        {
            f.Physics.OverlapSphere(Vector3.Zero, 1f, found);
            return string.Join(",", found.Select(c => c.name).Order());
        }
        Assert.Equal("Wall", Found());

        body.transform.position = new Vector3(0.1f, 0, 0);
        wall.transform.position = new Vector3(6, 0, 0);
        trigger.transform.position = new Vector3(0, 0.1f, 0);
        Assert.Equal("Body,Trigger", Found());

        body.transform.position = new Vector3(5, 0, 0);
        wall.transform.position = new Vector3(0, 0, 0.2f);
        trigger.transform.position = new Vector3(0, 0, 5);
        Assert.Equal("Wall", Found());
    }
}
