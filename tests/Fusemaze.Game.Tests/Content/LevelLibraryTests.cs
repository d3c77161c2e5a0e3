/*
 * Checks how LevelLibrary finds, caches and refuses level files, and how GameSetup.CheckLevels
 * vets a folder at start. Most tests write small files into a temporary directory and point a
 * library at it; the last looks at the default folder. xUnit constructs the class anew for each
 * case, so cases share no files, and Dispose removes the directory afterwards.
 */
using Fusemaze.Game.Content.Levels;


namespace Fusemaze.Game.Tests.Content;

public sealed class LevelLibraryTests : IDisposable
{
    readonly string directory = Directory.CreateTempSubdirectory("fusemaze-levels-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    const string Small = "map\n#####\n#D..#\n#...#\n#.P.#\n#####\nenemy flower 3,1\n";

    [Fact]
    public void Level_is_read_once_and_kept()
    {
        File.WriteAllText(Path.Combine(directory, "Level2"), Small);
        var library = new LevelLibrary(directory);

        var first = library.Get(2);
        File.Delete(Path.Combine(directory, "Level2"));

        // With the file gone, only a kept instance can answer, and lookups by number and by name
        // must share it.
        Assert.Same(first, library.Get("Level2"));
        Assert.Equal(2, first.Number);
        Assert.Equal(Path.Combine(directory, "Level2"), first.FileName);
    }

    [Theory]
    [InlineData(true, 1, "Level file not found")]       // the shipped folder must hold every level
    [InlineData(false, 1, null)]                         // a folder of one's own may hold only some
    [InlineData(false, 3, "Level file not found")]       // but always the one the run starts on
    public void At_start_the_levels_that_must_be_there_are(bool complete, int startLevel, string? problem)
    {
        // Level1 is the only file present, so a complete check fails on the others and a start on
        // level 3 fails on its own file.
        File.WriteAllText(Path.Combine(directory, "Level1"), Small);
        var library = new LevelLibrary(directory);

        if (problem == null) GameSetup.CheckLevels(library, complete, startLevel);
        else Assert.Contains(problem, Assert.Throws<FileNotFoundException>(() => GameSetup.CheckLevels(library, complete, startLevel)).Message);
    }

    [Fact]
    public void A_folder_in_a_levels_place_is_refused_not_taken_for_an_empty_level()
    {
        File.WriteAllText(Path.Combine(directory, "Level1"), Small);
        Directory.CreateDirectory(Path.Combine(directory, "Level2"));
        var library = new LevelLibrary(directory);

        // Level1 is valid and a partial folder is allowed, so the refusal can come only from the
        // directory named Level2.
        var error = Assert.Throws<IOException>(() => GameSetup.CheckLevels(library, complete: false, startLevel: 1));
        Assert.Contains("Level2: it is a folder", error.Message);
        Assert.Throws<FileNotFoundException>(() => GameSetup.CheckLevels(new LevelLibrary(Path.Combine(directory, "none")), false, 1));
    }

    [Fact]
    public void Missing_level_names_its_path()
    {
        var error = Assert.Throws<FileNotFoundException>(() => new LevelLibrary(directory).Get(14));

        Assert.Contains(Path.Combine(directory, "Level14"), error.Message);
    }

    [Fact]
    public void Broken_level_names_its_path_and_is_read_again_once_fixed()
    {
        string path = Path.Combine(directory, "Level3");
        File.WriteAllText(path, Small.Replace("#.P.#", "#.P.."));
        var library = new LevelLibrary(directory);

        var error = Assert.Throws<LevelFormatException>(() => library.Get(3));
        Assert.Equal((path, 5, 5), (error.FileName, error.Line, error.Column));

        File.WriteAllText(path, Small);
        // A failed parse must not be cached: the same library has to read the corrected file.
        Assert.Equal(1, library.Get(3).EnemyCount);
    }

    [Theory]
    [InlineData("Level0")]
    [InlineData("Level01")]
    [InlineData("level1")]
    [InlineData("../Level1")]
    [InlineData("Level1/../../x")]
    [InlineData("Level")]
    public void Only_level_names_are_looked_up(string name)
    {
        Assert.False(LevelLibrary.TryParseName(name, out _));
        // Assert.Throws wants the exact type, so a FileNotFoundException from this empty folder
        // would not pass; the name itself must be rejected.
        Assert.Throws<ArgumentException>(() => new LevelLibrary(directory).Get(name));
    }

    [Fact]
    public void Default_directory_holds_the_shipped_levels()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "levels"), new LevelLibrary().Directory);
        // Only the highest-numbered level is probed here.
        Assert.True(File.Exists(new LevelLibrary().PathOf(LevelLibrary.LevelCount)));
    }
}
