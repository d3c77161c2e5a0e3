using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of tumbling cubes among walls, a blast at step 200 and a trigger: the exact same world twice.</summary>
    static (float[] Poses, List<string> Journal) Run()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        for (int i = 0; i < 6; i++) f.Box("Wall", new Vector3(i * 1.5f - 4, 0.5f, 0), Vector3.One);
        var zone = f.Box("Zone", new Vector3(0, 0.5f, 2), new Vector3(3, 1, 1), trigger: true);
        f.Record(zone.gameObject);
        var random = new GameRandom(42);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 120; i++)
        {
            var cube = f.Box("Cube", new Vector3(random.Range(-4f, 4f), random.Range(1f, 6f), random.Range(-2f, 3f)), new Vector3(0.3f));
            cube.transform.rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6f), random.Range(0f, 6f), 0);
            bodies.Add(cube.gameObject.AddComponent(new Rigidbody { mass = 0.3f }));
        }
        for (int step = 0; step < 600; step++)
        {
            if (step == 200)
                foreach (var rb in bodies) rb.AddExplosionForce(300f, new Vector3(0, 0, 0.5f), 5f, 0.5f);
            f.Step();
        }
        var poses = new List<float>();
        foreach (var rb in bodies)
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            poses.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]);
        }
        return (poses.ToArray(), f.Journal.ToList());
    }

    /// <summary>
    /// Single-threaded, as the game steps. (The multithreaded solver is not repeatable: two such worlds part
    /// after a few dozen steps once cubes pile up, so it is not offered for runs that must repeat.)
    /// </summary>
    [Fact]
    public void The_same_world_gives_the_same_poses_and_events_after_600_steps()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Poses, second.Poses); // bit for bit
        Assert.Equal(first.Journal, second.Journal);
        Assert.NotEmpty(first.Journal);
    }
}
