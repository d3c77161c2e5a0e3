using System.Globalization;
using System.Text;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Bench;

/// <summary>
/// The level editor: the live check that runs after every change, on the largest level the format takes
/// (16 × 16 inside the outer wall, 32 patrols with three-point routes, key and door), and the editor scene's
/// idle frame (nothing pressed) with that level open. Goals: the check under 2 ms (median and p99), the idle
/// frame 0 bytes allocated. Arguments: [samples (2000)].
/// </summary>
public static class EditorBench
{
    public static void Register(IDictionary<string, Action<string[]>> benches) => benches["editor"] = Run;

    /// <summary>The 16 × 16 level: bricks in a checker of the even rows, a patrol on each odd row's two halves.</summary>
    public static LevelDraft LargestLevel()
    {
        const int size = LevelParser.MaxInteriorSize;
        var sb = new StringBuilder("theme night\nmap\n");
        for (int r = 0; r < size + 2; r++)
        {
            for (int c = 0; c < size + 2; c++)
            {
                bool edge = r == 0 || c == 0 || r == size + 1 || c == size + 1;
                char ch = edge ? '#' : (r, c) == (1, 1) ? 'D' : (r, c) == (1, size) ? 'k' : (r, c) == (size, 1 + (size - 1) / 2) ? 'P'
                    : r % 2 == 0 && c % 4 == 2 && r < size ? 'B' : '.';
                sb.Append(ch);
            }
            sb.Append('\n');
        }
        sb.Append('\n');
        for (int i = 0; i < 32; i++)
        {
            int row = 1 + 2 * (i / 2) % size;
            int left = i % 2 == 0 ? 2 : 10;
            string Cell(int c, int r) => c.ToString(CultureInfo.InvariantCulture) + "," + r.ToString(CultureInfo.InvariantCulture);
            sb.Append("enemy patrol ").Append(Cell(left, row)).Append(" points=").Append(Cell(left, row)).Append('/')
                .Append(Cell(left + 5, row)).Append('/').Append(Cell(left + 5, row + 1)).Append('\n');
        }
        return LevelDraft.From(LevelParser.Parse("largest", sb.ToString()));
    }

    public static void Run(string[] args)
    {
        int samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var draft = LargestLevel();
        if (ParserLevelChecker.Shared.Check(draft).Count != 0) throw new InvalidOperationException("the bench level has a problem");
        // Each sample checks a fresh draft, as after a change: one brick painted and taken back.
        var cell = new MapCell(4, 3);
        var painted = draft.Paint(cell, PaintTool.Brick);
        int n = 0;
        Stats.Report($"live check, {draft.Width}x{draft.Depth}, {draft.Enemies.Length} enemies",
            Stats.Measure(() => ParserLevelChecker.Shared.Check(n++ % 2 == 0 ? painted : draft), 200, samples));

        var dir = Path.Combine(Path.GetTempPath(), "fusemaze-editor-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var world = new World(seed: 1);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = true, DataDir = dir });
        EditorSession.Open(draft, null);
        world.Scenes.LoadNow(EditorScene.Name);
        Stats.Report("editor idle frame", Stats.Measure(() => world.Step(1f / 60f), 600, samples));
        PhysicsWorld.Of(world).Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
