using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// The burst shared by bricks and the loot box: a grid of n × n × n small physical cubes takes the
/// object's place and every rigid body near it is pushed away.
/// </summary>
public static class CubeBurst
{
    /// <summary>Colliders found by the push: one list for every burst of a thread (worlds of other threads burst too: tests, the warm-up).</summary>
    [ThreadStatic] static List<Collider>? found;

    /// <summary>Half the edge of the grid: the grid's first cube sits this far below the centre on every axis.</summary>
    public static float PivotDistance(float cubeSize, int cubesInRow) => cubeSize * cubesInRow * 0.5f;

    /// <summary>
    /// One debris cube at grid coordinates (x, y, z) of a burst centred on <paramref name="center"/>: a
    /// primitive cube with a rigid body of mass <paramref name="cubeSize"/> that removes itself after 2 s.
    /// <paramref name="layer"/> of −1 leaves the cube on the default layer.
    /// </summary>
    public static GameObject CreatePiece(World world, Vector3 center, float cubeSize, Vector3 pivot, int x, int y, int z, Material? material, int layer)
    {
        var cube = Primitives.CreatePrimitive(world, PrimitiveKind.Cube);
        cube.transform.position = center + cubeSize * new Vector3(x, y, z) - pivot;
        cube.transform.localScale = new Vector3(cubeSize);
        var body = cube.AddComponent<Rigidbody>();
        cube.AddComponent<DestroyAfterSecond>();
        cube.AddComponent<ShrinkAway>();
        if (layer >= 0) cube.layer = layer;
        body.mass = cubeSize;
        // Headless worlds decorate primitives with nothing; the debris still has to be drawable when shown.
        var renderer = cube.GetComponent<MeshRenderer>() ?? cube.AddComponent<MeshRenderer>();
        renderer.mesh ??= MeshFactory.Cube(1f);
        renderer.sharedMaterial = material;
        return cube;
    }

    /// <summary>
    /// Push every rigid body whose own object has a collider touching the sphere, debris and bystanders
    /// alike, as one physics step of explosion force.
    /// </summary>
    public static void Push(World world, Vector3 center, float force, float radius, float upward)
    {
        var hits = found ??= new List<Collider>();
        PhysicsWorld.Of(world).OverlapSphere(center, radius, hits);
        foreach (var collider in hits)
        {
            var body = collider.gameObject.GetComponent<Rigidbody>();
            body?.AddExplosionForce(force, center, radius, upward);
        }
        hits.Clear();
    }
}
