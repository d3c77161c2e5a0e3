/*
 * Drives the level editor without a window by turning key presses into a timed input script, then
 * compares the level text in the dump and the saved files with expected text. A test builds a
 * Script by chained calls and hands it to Run, which writes it out, starts the program with --edit
 * and returns the parsed dump. Script and dump have fixed names inside the test's folder, so runs
 * there must follow one another and each result is read before the next. The expected text relies
 * on LevelWriter's form, so a change of that form changes these tests as well.
 */
using System.Globalization;
using System.Text.Json;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Tests;

/// <summary>The level editor driven by a script through the executable: paint, place, save, undo, redo, play.</summary>
public class EditorRunTests
{
    /// <summary>
    /// A 6×6 level made with the keys from the empty one (cursor at 1,1): the door top left, three walls, a brick,
    /// the key under a brick, and a patrol with a three-point route.
    /// </summary>
    static readonly string[] Painting =
    [
        "5", "enter", "right", "down", "1", "enter", "right", "enter", "right", "right", "enter",
        "left", "left", "left", "down", "down", "3", "enter", "right", "right", "right", "enter", "4", "enter",
        "left", "left", "left", "left", "up", "6", "enter", "r", "right", "right", "right", "right", "right", "enter",
        "down", "down", "enter", "r",
    ];

    /// <summary>
    /// The blank line before the closing quotes gives the text its final newline, which the
    /// comparisons need.
    /// </summary>
    const string Painted = """
        theme sand
        map
        ########
        #D.....#
        #.##.#.#
        #......#
        #.B..k.#
        #......#
        #..P...#
        ########

        enemy patrol 1,3 points=1,3/6,3/6,5

        """;

    /// <summary>
    /// Collects script lines and gives each its frame number, two frames after the line before,
    /// starting at frame 10.
    /// </summary>
    sealed class Script
    {
        readonly List<string> lines = [];
        /// <summary>
        /// The frame the next line will get, and so always later than the lines already added. Run
        /// counts its extra frames from here.
        /// </summary>
        public int Frame { get; private set; } = 10;

        public Script Keys(IEnumerable<string> keys)
        {
            foreach (var k in keys) Line("key-press " + k);
            return this;
        }

        /// <summary>
        /// Holds the modifiers down around all the presses and releases them in reverse order.
        /// Ctrl("z", 30) adds 32 lines and so takes 64 frames.
        /// </summary>
        public Script Ctrl(string key, int times = 1, bool shift = false)
        {
            Line("key-down ctrl");
            if (shift) Line("key-down shift");
            for (int i = 0; i < times; i++) Line("key-press " + key);
            if (shift) Line("key-up shift");
            return Line("key-up ctrl");
        }

        public Script Line(string line)
        {
            lines.Add(Frame.ToString(CultureInfo.InvariantCulture) + " " + line);
            Frame += 2;
            return this;
        }

        public string Write(string dir)
        {
            var path = Path.Combine(dir, "script.txt");
            File.WriteAllText(path, string.Join('\n', lines) + "\n");
            return path;
        }
    }

    /// <summary>
    /// The run lasts extraFrames beyond the script's next free frame, which leaves time for the
    /// last event to take effect. Clone is needed because the document is disposed on return.
    /// </summary>
    static JsonElement Run(string dir, string data, string level, Script script, int extraFrames)
    {
        var dump = Path.Combine(dir, "state.json");
        var r = Program.Run("--headless", "--frames", (script.Frame + extraFrames).ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--data-dir", data, "--edit", level, "--input", script.Write(dir), "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_painted_level_saves_plays_and_undoes_to_empty_and_redoes_to_the_same_file()
    {
        var dir = Program.TempDir();
        var data = Path.Combine(dir, "D");
        var level = Path.Combine(dir, "six.level");

        // Painted and saved under its own name, then undone to the empty level.
        var undone = Run(dir, data, level, new Script().Keys(Painting).Ctrl("s").Line("click SaveConfirm").Ctrl("z", 30), 5);
        // The level file did not exist, so the editor began with the empty level. Painting has ten
        // enter and two r presses, which thirty undos cover with room to spare.
        Assert.Equal(LevelWriter.Write(LevelDraft.New(6, 6)), undone.GetProperty("editor").GetProperty("text").GetString());
        var saved = File.ReadAllText(level);
        Assert.StartsWith("// six, saved ", saved);
        // The first line says when the file was saved and is skipped. Line endings are normalised
        // because the constant takes those of this source file.
        Assert.Equal(Painted.ReplaceLineEndings("\n"), saved[(saved.IndexOf('\n') + 1)..]);
        var parsed = LevelParser.Parse(level, saved);
        // Cells count from 0, column first: the k is at index 5 of the map's row 4.
        Assert.Equal(new MapCell(5, 4), parsed.Key!.Value.Cell);

        // From scratch again: painted, saved, undone, redone and saved as "again"; then play-tested.
        File.Delete(level);
        var prefs = Path.Combine(data, "prefs.json");
        // Taken after the first run, which has created the file, so that the play-test can be
        // shown to leave it byte for byte the same.
        var before = File.ReadAllBytes(prefs);
        // The three backspaces clear the three letters of "six" before "again" is typed. The last
        // key, g, starts the play-test.
        var script = new Script().Keys(Painting).Ctrl("s").Line("click SaveConfirm").Ctrl("z", 30).Ctrl("z", 30, shift: true)
            .Ctrl("s").Keys(["enter", "backspace", "backspace", "backspace"]).Line("type again").Line("key-press enter").Line("click SaveConfirm")
            .Keys(["g"]);
        var played = Run(dir, data, level, script, 120);
        var again = File.ReadAllText(LevelFiles.PathOf(data, "again"));
        Assert.Equal(File.ReadAllText(level)[saved.IndexOf('\n')..], again[again.IndexOf('\n')..]);
        Assert.StartsWith("// again, saved ", again);

        // The play-test plays the painted level and writes nothing of the stored progress.
        Assert.Equal("Level", played.GetProperty("scene").GetString());
        var objects = played.GetProperty("objects").EnumerateArray().ToList();
        Assert.Contains(objects, o => o.GetProperty("name").GetString() == "Patrol1");
        // Map cell (5,4) stands at x 2, z -4 in the scene: the row is negated and the column is
        // shifted by three on this map eight cells wide.
        Assert.Contains(objects, o => o.GetProperty("name").GetString() == "Key" && Position(o) == (2, -4));
        Assert.Equal(before, File.ReadAllBytes(prefs));
    }

    [Fact]
    public void A_pasted_level_opens_as_one_step_a_broken_one_changes_nothing_and_a_copy_pastes_back()
    {
        var dir = Program.TempDir();
        string level = LevelWriter.Write(LevelDraft.From(new LevelLibrary().Get(2)));
        // A script event is a single line, so newlines travel as a backslash and an n.
        string Escaped(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
        var script = new Script()
            .Line("clipboard " + Escaped(level)).Ctrl("v")
            .Line("clipboard theme sand\\nmap\\n#x#").Ctrl("v");
        var pasted = Run(dir, Path.Combine(dir, "D"), Path.Combine(dir, "p.level"), script, 5).GetProperty("editor");
        Assert.Equal(level, pasted.GetProperty("text").GetString());

        // Copied, undone to the empty level, pasted back.
        var again = Run(dir, Path.Combine(dir, "D"), Path.Combine(dir, "p.level"), new Script().Keys(Painting).Ctrl("c").Ctrl("z", 30).Ctrl("v"), 5);
        Assert.Equal(Painted.ReplaceLineEndings("\n"), again.GetProperty("editor").GetProperty("text").GetString());
    }

    /// <summary>
    /// Gives x and z and leaves out the height at index 1.
    /// </summary>
    static (float, float) Position(JsonElement o)
    {
        var p = o.GetProperty("position");
        return (p[0].GetSingle(), p[2].GetSingle());
    }
}
