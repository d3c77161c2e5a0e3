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
    /// <summary>Half the edge of the grid: the grid's first cube sits this far below the centre on every axis.</summary>
    public static float PivotDistance(float cubeSize, int cubesInRow) => cubeSize * cubesInRow * 0.5f;

    /// <summary>
    /// One debris cube at grid coordinates (x, y, z) of a burst centred on <paramref name="center"/>: a
    /// primitive cube with a rigid body of mass <paramref name="cubeSize"/> that flies for 2 s and is then
    /// parked in the world's <see cref="DebrisPool"/>, which hands it out again before a new cube is made.
    /// <paramref name="layer"/> of −1 leaves the cube on the default layer.
    /// </summary>
    public static GameObject CreatePiece(World world, Vector3 center, float cubeSize, Vector3 pivot, int x, int y, int z, Material? material, int layer)
    {
        var debris = DebrisPool.Of(world).Take() ?? MakeCube(world);
        var cube = debris.gameObject;
        var body = debris.body;
        var renderer = debris.look;
        cube.transform.SetPositionAndRotation(center + cubeSize * new Vector3(x, y, z) - pivot, Quaternion.Identity);
        cube.transform.localScale = new Vector3(cubeSize);
        cube.layer = layer >= 0 ? layer : Layers.Default;
        body.mass = cubeSize;
        renderer.sharedMaterial = material;
        return cube;
    }

    /// <summary>A new debris cube, flying: a primitive cube with a rigid body and its parts looked up once.</summary>
    internal static Debris MakeCube(World world)
    {
        var made = Primitives.CreatePrimitive(world, PrimitiveKind.Cube);
        var rigid = made.AddComponent<Rigidbody>();
        var debris = made.AddComponent<Debris>();
        // Headless worlds decorate primitives with nothing; the debris still has to be drawable when shown.
        var drawn = made.GetComponent<MeshRenderer>() ?? made.AddComponent<MeshRenderer>();
        drawn.mesh ??= MeshFactory.Cube(1f);
        drawn.hideNearCamera = true;
        debris.body = rigid;
        debris.look = drawn;
        debris.solid = made.GetComponent<Collider>();
        return debris;
    }

    /// <summary>
    /// Push every rigid body whose own object has a collider touching the sphere, debris and bystanders
    /// alike, as one physics step of explosion force. The push waits for the next physics step, where all
    /// bursts of a frame share one query (their debris included).
    /// </summary>
    public static void Push(World world, Vector3 center, float force, float radius, float upward) =>
        PhysicsWorld.Of(world).AddExplosion(center, force, radius, upward);
}
