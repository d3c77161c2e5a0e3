using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.ModelKit;

namespace Fusemaze.Game.Content;

/// <summary>
/// The level-sized meshes made from the model pieces: straight runs of wall blocks and whole floors. Each is
/// made once per process and shared by every level, so a level loads without building geometry.
/// </summary>
static class LevelLook
{
    /// <summary>Height of walls and bricks; both stand on the floor (y = 0) and fill their cell.</summary>
    public const float BlockHeight = 1f;

    /// <summary>The wall surface: the colour the wall block's vertices shade.</summary>
    public static Material WallMaterial => Surface(Palette.Wall);

    /// <summary><paramref name="cells"/> wall blocks in a row along x (or along z), centred on the origin.</summary>
    public static Mesh WallRun(int cells, bool alongZ) => Cached($"Level/WallRun/{cells}/{(alongZ ? 'z' : 'x')}", () =>
    {
        var b = new MeshBuilder();
        var block = Models.WallMesh;
        for (int i = 0; i < cells; i++)
        {
            float offset = i - (cells - 1) * 0.5f;
            b.Append(block, Matrix4x4.CreateTranslation(alongZ ? new Vector3(0, 0, offset) : new Vector3(offset, 0, 0)));
        }
        return b.ToMesh("WallRun");
    });

    /// <summary>The floor of a <paramref name="columns"/> × <paramref name="rows"/> map in checker tiles of both
    /// tones, its top at y = 0 and its centre on the origin; draw it with <see cref="ModelKit.VertexColored"/>.</summary>
    public static Mesh Floor(int columns, int rows) => Cached($"Level/Floor/{columns}x{rows}", () =>
    {
        var b = new MeshBuilder();
        var tile = Models.FloorMesh;
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
            {
                var at = new Vector3(x - (columns - 1) * 0.5f, 0, z - (rows - 1) * 0.5f);
                b.Append(tile, Matrix4x4.CreateTranslation(at), (x + z) % 2 == 0 ? Palette.FloorA : Palette.FloorB);
            }
        return b.ToMesh("Floor");
    });
}
