using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Bombs;

/// <summary>A breakable brick: a flame bursts it into small physical cubes.</summary>
public sealed class Brick : Component
{
    public float cubeSize = 0.2f;
    public int cubesInRow = 3;
    public float explosionForce = 50f;
    public float explosionRadius = 4f;
    public float explosionUpward = 0.4f;
    public Material? mtl;
    public float cubesPivotDistance;
    public Vector3 cubesPivot;

    public void explode() { }
    public void createPiece(int x, int y, int z) { }
}
