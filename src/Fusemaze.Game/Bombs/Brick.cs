using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Bombs;

/// <summary>A breakable brick: a flame bursts it into small physical cubes.</summary>
public sealed class Brick : Component
{
    public float cubeSize = 0.2f;
    public const int DefaultCubesInRow = 3;
    /// <summary>The cubes a brick bursts into unless its row is changed.</summary>
    public const int DefaultCubes = DefaultCubesInRow * DefaultCubesInRow * DefaultCubesInRow;
    public int cubesInRow = DefaultCubesInRow;
    public float explosionForce = 50f;
    public float explosionRadius = 4f;
    public float explosionUpward = 0.4f;
    public Material? mtl;
    public float cubesPivotDistance;
    public Vector3 cubesPivot;

    bool prepared;

    protected override void Start() => Prepare();

    /// <summary>Hide the brick and let its cubes fly. Every call makes a new set of debris.</summary>
    public void explode()
    {
        // A flame can reach a brick of a level loaded in the same frame, before its first frame ran.
        Prepare();
        gameObject.SetActive(false);
        for (int x = 0; x < cubesInRow; x++)
            for (int y = 0; y < cubesInRow; y++)
                for (int z = 0; z < cubesInRow; z++)
                    createPiece(x, y, z);
        CubeBurst.Push(world, transform.position, explosionForce, explosionRadius, explosionUpward);
    }

    public void createPiece(int x, int y, int z) =>
        CubeBurst.CreatePiece(world, transform.position, cubeSize, cubesPivot, x, y, z, mtl, GameLayers.Brick);

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        // The brick's own copy, so the debris keeps the colour even if the level's shared material changes.
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        mtl = renderer?.material;
        cubesPivotDistance = CubeBurst.PivotDistance(cubeSize, cubesInRow);
        cubesPivot = new Vector3(cubesPivotDistance);
    }
}
