/*
 * Corrupts each shipped level in seeded, repeatable ways and checks how the loader copes. The
 * theory reads a level's bytes once and has Mutate derive every variant from that same array,
 * drawing on one Random in sequence, so a given variant comes out the same only if those before it
 * are drawn too. The text is then parsed: a format refusal is checked for its position, and an
 * accepted level is instantiated in a fresh LevelFixture and stepped. Mutate also returns a
 * description of the edit, which the failure messages carry.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Game.Tests.Content;

/// <summary>
/// Seeded mutants of the shipped levels (flipped bytes, dropped and doubled lines, edited numbers): each
/// must end in a refusal that names the file and a line of it, or in a level that builds and runs a few
/// frames in a headless world. Any other exception is a fault of the loader or the validator.
/// </summary>
public class LevelFuzzTests
{
    const int MutantsPerLevel = 40;

    /// <summary>
    /// Replacements for a number in an entity line: range limits, integer overflow, signs,
    /// non-finite words, an embedded NUL and pairs. The empty one simply deletes the number.
    /// </summary>
    static readonly string[] NumberEdits =
    [
        "0", "1", "-1", "+3", ".5", "5.", "1e3", "0.0001", "99", "100000", "2147483647", "2147483648",
        "99999999999999999999", "NaN", "Infinity", "3\0", "", "1,1", "0,0", "64,64", "-1,-1", "16.5",
    ];

    /// <summary>
    /// Gives one theory case per level number, counting from 1 to LevelCount inclusive, so a
    /// failure shows which level it came from.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.LevelCount; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_mutant_is_refused_at_a_line_or_builds(int number)
    {
        var library = new LevelLibrary();
        var path = library.PathOf(number);
        var original = File.ReadAllBytes(path);
        // The seed depends on the level number alone, so level 3 draws from seed 1003 on every
        // run.
        var random = new Random(1000 + number);
        int refused = 0, built = 0;
        for (int i = 0; i < MutantsPerLevel; i++)
        {
            var (bytes, what) = Mutate(original, random);
            // This decoder substitutes U+FFFD for invalid UTF-8 instead of throwing, so flipped
            // bytes still reach the parser as text.
            var text = new UTF8Encoding(false).GetString(bytes);
            // Counted on the mutated text, because a changed byte can add or remove a line break.
            int lines = text.Split('\n').Length;
            var name = $"Level{number}#{i}";
            LevelDescription level;
            try
            {
                level = LevelParser.Parse(name, text);
            }
            catch (LevelFormatException e)
            {
                // An assertion that fails in this handler is not caught by the general handler
                // below, so its message reaches the test runner unchanged.
                Assert.True(e.Line >= 1 && e.Line <= lines, $"{name} ({what}): line {e.Line} of {lines}: {e.Message}");
                Assert.StartsWith($"{name}, line {e.Line}, column ", e.Message);
                refused++;
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"{name} ({what}) ended in {e.GetType().Name}: {e}");
                // Assert.Fail has already thrown by here; the compiler needs this statement to
                // accept that level is assigned after the try.
                throw;
            }
            try
            {
                // A new world for each mutant, disposed before the next, so no bodies carry over
                // between them.
                using var f = new LevelFixture();
                f.World.Instantiate(LevelTemplates.For(level), Vector3.Zero, Quaternion.Identity);
                f.Step(10);
                built++;
            }
            catch (Exception e)
            {
                Assert.Fail($"{name} ({what}) parsed but did not build: {e}");
            }
        }
        Assert.Equal(MutantsPerLevel, refused + built);
    }

    /// <summary>
    /// Makes one mutant and says what was done. The original array stays untouched, since each case
    /// edits either a clone or the decoded lines; the next mutant relies on that.
    /// </summary>
    static (byte[] Bytes, string What) Mutate(byte[] original, Random random)
    {
        var lines = Encoding.UTF8.GetString(original).Split('\n').ToList();
        // Map rows occupy mapStart up to but not including mapEnd, the first later line that does
        // not start with '#'. With "map" at index 0 and five rows, they are 1 and 6.
        int mapStart = lines.IndexOf("map") + 1, mapEnd = mapStart;
        while (mapEnd < lines.Count && lines[mapEnd].StartsWith('#')) mapEnd++;
        switch (random.Next(8))
        {
            case 5:
                {
                    // Wider on both sides (the start keeps its world cell) and deeper: the size the renderer must bear.
                    int k = 1 + random.Next(30);
                    // Half the draws add no depth; the others add 0 to 59 rows.
                    int deeper = random.Next(2) == 0 ? 0 : random.Next(60);
                    // The second interior row, doubled: rows below keep their cells' kinds, those above keep their numbers.
                    lines.InsertRange(mapStart + 2, Enumerable.Repeat(lines[mapStart + 2], deeper));
                    // The bottom wall has moved down by the inserted rows, and the loop must find
                    // it to widen it as an edge.
                    mapEnd += deeper;
                    for (int r = mapStart; r < mapEnd; r++)
                    {
                        var (row, tail) = SplitComment(lines[r]);
                        bool edge = r == mapStart || r == mapEnd - 1;
                        var pad = new string(edge ? '#' : '.', k);
                        // Both forms grow a row by 2k, keeping the map rectangular. With k = 2,
                        // "#D..#" becomes "#..D....#": the old side walls are stripped and new
                        // ones put outside the padding.
                        lines[r] = edge ? pad + row + pad + tail : "#" + pad + row[1..^1] + pad + "#" + tail;
                    }
                    return (Join(lines), $"map widened by {k} each side and {deeper} rows deeper");
                }
            case 6:
                {
                    int k = 1 + random.Next(60);
                    // Picks an interior row, never the top wall: five rows give offset 1 or 2. Max
                    // keeps the bound from going negative on a very short map.
                    int at = mapStart + 1 + random.Next(Math.Max(1, mapEnd - mapStart - 3));
                    lines.InsertRange(at, Enumerable.Repeat(lines[at], k));
                    return (Join(lines), $"map row {at + 1} repeated {k} times");
                }
            case 7:
                {
                    int k = 1 + random.Next(80);
                    var enemies = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("enemy", StringComparison.Ordinal)).ToList();
                    // Needs at least one enemy line, as indexing an empty list throws. The copies
                    // all name the same cell.
                    var (line, at) = enemies[random.Next(enemies.Count)];
                    lines.InsertRange(at, Enumerable.Repeat(line, k));
                    return (Join(lines), $"enemy line {at + 1} repeated {k} times");
                }
            case 0:
                {
                    var bytes = (byte[])original.Clone();
                    int flips = 1 + random.Next(3);
                    // XOR with a single set bit flips just that bit; two flips landing on the same
                    // bit cancel out.
                    for (int k = 0; k < flips; k++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return (bytes, $"{flips} flipped bits");
                }
            case 1:
                {
                    int at = random.Next(lines.Count);
                    lines.RemoveAt(at);
                    return (Join(lines), $"line {at + 1} dropped");
                }
            case 2:
                {
                    int at = random.Next(lines.Count);
                    lines.Insert(at, lines[at]);
                    return (Join(lines), $"line {at + 1} doubled");
                }
            case 3:
                {
                    var bytes = (byte[])original.Clone();
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    return (bytes, "one byte replaced");
                }
            default:
                {
                    // A number in an entity line (a field, a cell, a coordinate) replaced by an awkward one.
                    var candidates = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("enemy", StringComparison.Ordinal)
                        || x.l.StartsWith("trigger", StringComparison.Ordinal) || x.l.StartsWith("hint", StringComparison.Ordinal)).ToList();
                    var (line, index) = candidates[random.Next(candidates.Count)];
                    // Finds where each run of digits starts. "16.5" gives two starts, so the edit
                    // replaces either the whole "16.5" or only the "5".
                    var digits = Enumerable.Range(0, line.Length).Where(k => char.IsAsciiDigit(line[k]) && (k == 0 || !char.IsAsciiDigit(line[k - 1]))).ToList();
                    int start = digits[random.Next(digits.Count)];
                    int end = start;
                    while (end < line.Length && (char.IsAsciiDigit(line[end]) || line[end] == '.')) end++;
                    var edit = NumberEdits[random.Next(NumberEdits.Length)];
                    // A sign before the number stays, so "-1" edited with "-1" becomes "--1".
                    lines[index] = line[..start] + edit + line[end..];
                    return (Join(lines), string.Create(CultureInfo.InvariantCulture, $"line {index + 1}: '{line[start..end]}' -> '{edit}'"));
                }
        }
    }

    static (string Row, string Comment) SplitComment(string line)
    {
        // A row ends at its first space; the tail keeps that space, so row plus tail restores the
        // line exactly.
        int at = line.IndexOf(' ');
        return at < 0 ? (line, "") : (line[..at], line[at..]);
    }

    static byte[] Join(List<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));
}
