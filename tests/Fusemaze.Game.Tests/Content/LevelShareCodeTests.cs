/*
 * Round-trips level text through its one-line share code and checks what is refused. Each shipped
 * level is encoded, decoded and encoded again, while damaged codes, oversized contents and a
 * malformed map must end in their own errors. Good codes are made on the spot from level files or
 * short strings, so none is stored here.
 */
using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Game.Tests.Content;

public class LevelShareCodeTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, LevelLibrary.LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_goes_code_to_level_to_code_unchanged(int number)
    {
        var library = new LevelLibrary();
        var code = LevelShareCode.Encode(File.ReadAllText(library.PathOf(number)));
        Assert.DoesNotContain('\n', code);
        Assert.True(LevelShareCode.LooksLikeCode(code));
        var text = LevelShareCode.Decode(code);
        var level = LevelShareCode.DecodeLevel(code, "pasted");
        Assert.Equal(library.Get(number).Enemies.Length, level.Enemies.Length);
        Assert.Equal(code, LevelShareCode.Encode(text));
        // A chat that breaks the line keeps the code good.
        Assert.Equal(text, LevelShareCode.Decode(code[..40] + "\n  " + code[40..]));
    }

    [Fact]
    public void Every_changed_character_and_every_cut_is_refused_with_the_one_message()
    {
        var code = LevelShareCode.Encode(File.ReadAllText(new LevelLibrary().PathOf(4)));
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Replacing 'A' changes nothing in a code without that letter, so the loop below drops
        // entries equal to the good code.
        var damaged = new List<string> { "", "FM1", "FM2" + code[3..], code[..^1], code[..(code.Length / 2)], code + "A", code.Replace('A', '+') };
        for (int i = 0; i < code.Length; i++)
        {
            // The shift is 1 to 7 places in a 64-character alphabet, so the result always differs:
            // at i = 8 a 'B' becomes a 'D', and '_' wraps round to the start.
            char other = alphabet[(alphabet.IndexOf(code[i]) + 1 + i % 7) % alphabet.Length];
            damaged.Add(code[..i] + other + code[(i + 1)..]);
        }
        foreach (var bad in damaged.Where(d => d != code))
        {
            var e = Assert.Throws<LevelShareCodeException>(() => LevelShareCode.Decode(bad));
            Assert.Equal(LevelShareCode.Damaged, e.Message);
        }
    }

    [Fact]
    public void A_code_that_inflates_past_the_file_cap_is_refused_and_a_bad_level_names_its_line()
    {
        var huge = LevelShareCode.Encode(new string(' ', LevelLibrary.MaxFileBytes + 1));
        Assert.Contains("256 KiB", Assert.Throws<LevelShareCodeException>(() => LevelShareCode.Decode(huge)).Message);
        var broken = LevelShareCode.Encode("map\n###\n#X#\n###\n");
        // The X is the second character of the third line, counting the line that says map as the
        // first.
        Assert.StartsWith("pasted, line 3, column 2:", Assert.Throws<LevelFormatException>(() => LevelShareCode.DecodeLevel(broken, "pasted")).Message);
    }
}
