using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;
using static Fusemaze.Game.Content.Models.ModelKit;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// The level-sized meshes made from the model pieces: straight runs of wall blocks and whole floors. Each is
/// made once per process and shared by every level, so a level loads without building geometry.
/// </summary>
public static class LevelLook
{
    /// <summary>Height of the walls' and bricks' colliders; both stand on the floor (y = 0) and fill their cell.</summary>
    public const float BlockHeight = 1f;

    /// <summary>
    /// How tall walls and bricks are drawn. Lower than their colliders: from the fixed game camera a full-height
    /// wall hides most of the cell behind it (the top row's figures showed only their heads), while at this
    /// height every cell's contents stay in view. Nothing walks or flies over a wall, so the difference never shows.
    /// </summary>
    public const float DrawnHeight = 0.6f;

    /// <summary>The wall surface of a theme: the colour the wall run's vertices shade.</summary>
    public static Material WallMaterial(LevelTheme theme) => Surface(theme.Wall);

    /// <summary>The brick surface of a theme (debris takes the brick's material, so it matches).</summary>
    public static Material BrickMaterial(LevelTheme theme) => Surface(theme.Brick);

    /// <summary>A brick drawn <see cref="DrawnHeight"/> tall, its bottom at −0.5 like the collider's (place it at y = 0.5).</summary>
    public static Mesh BrickMesh => Cached("Level/Brick/Drawn", () =>
    {
        var b = new MeshBuilder();
        b.Append(GameModels.BrickMesh, Matrix4x4.CreateScale(1f, DrawnHeight, 1f) * Matrix4x4.CreateTranslation(0, -0.5f * (1 - DrawnHeight), 0));
        return b.ToMesh("Brick");
    });

    /// <summary>
    /// <paramref name="cells"/> wall blocks in a row along x (or along z), centred on the origin at the collider's
    /// middle (y = 0 is half a block above the floor). The body is one solid piece with no gaps between blocks, so
    /// no floor shows through at the joints; each block keeps its own raised rim and sunken top plate. Pieces of
    /// different colours overlap instead of sharing faces, so no two surfaces fight over the same pixels.
    /// </summary>
    public static Mesh WallRun(int cells, bool alongZ) => Cached($"Level/WallRun/{cells}/{(alongZ ? 'z' : 'x')}", () =>
    {
        const float bottom = -0.5f * BlockHeight, top = bottom + DrawnHeight, rim = 0.1f;
        var side = new Color(0.8f, 0.8f, 0.8f);
        var plate = new Color(0.9f, 0.9f, 0.9f);
        var foot = new Color(0.66f, 0.66f, 0.66f);
        var b = new ModelBuilder("WallRun");
        float length = cells;
        // Built along x; a run along z is the same turned a quarter.
        var turn = alongZ ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) : Quaternion.Identity;
        void Box(Color c, Vector3 at, Vector3 size) => b.Block(c, Vector3.Transform(at, turn), size, turn);
        Box(foot, new Vector3(0, bottom + 0.04f, 0), new Vector3(length + 0.02f, 0.08f, 1.02f));
        Box(side, new Vector3(0, (bottom + top - rim) / 2, 0), new Vector3(length, top - rim - bottom, 1f));
        for (int i = 0; i < cells; i++)
        {
            float x = i - (cells - 1) * 0.5f;
            // Sunk well below the rim: a shallower step is thinner than a pixel at the camera's grazing angle
            // and broke up into dots along the rim's inner edge.
            Box(plate, new Vector3(x, top - 0.09f, 0), new Vector3(0.82f, 0.02f, 0.82f));
            foreach (float s in stackalloc[] { -1f, 1f })
            {
                Box(Color.white, new Vector3(x, top - rim / 2, 0.45f * s), new Vector3(1f, rim, 0.1f));
                // Where the two rim pieces overlap their tops coincide, but in one colour and facing: nothing shows.
                Box(Color.white, new Vector3(x + 0.45f * s, top - rim / 2, 0), new Vector3(0.1f, rim, 0.9f));
            }
        }
        return b.BuildMesh();
    });

    /// <summary>The floor of a <paramref name="columns"/> × <paramref name="rows"/> map in checker tiles of the
    /// theme's two tones, its top at y = 0 and its centre on the origin; draw it with <see cref="ModelKit.VertexColored"/>.</summary>
    public static Mesh Floor(int columns, int rows, LevelTheme theme) => Cached($"Level/Floor/{columns}x{rows}/{theme.Name}", () =>
    {
        var b = new MeshBuilder();
        var tile = GameModels.FloorMesh;
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
            {
                var at = new Vector3(x - (columns - 1) * 0.5f, 0, z - (rows - 1) * 0.5f);
                b.Append(tile, Matrix4x4.CreateTranslation(at), (x + z) % 2 == 0 ? theme.FloorA : theme.FloorB);
            }
        return b.ToMesh("Floor");
    });
}
