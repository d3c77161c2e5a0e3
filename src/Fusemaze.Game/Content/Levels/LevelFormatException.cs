namespace Fusemaze.Game.Content.Levels;

/// <summary>A level file that cannot be played: the message names the file, the line, the column and the problem.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, int line, int column, string problem)
        : base($"{fileName}, line {line}, column {column}: {problem}")
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>1-based line of the level file.</summary>
    public int Line { get; }

    /// <summary>1-based character column of that line.</summary>
    public int Column { get; }

    public string Problem { get; }

    /// <summary>The map cell the problem is about, when it is about one (what an editor points at).</summary>
    public MapCell? Cell { get; init; }

    /// <summary>The level reads, but a part the player must reach is walled in: it cannot be won.</summary>
    public bool Unreachable { get; init; }
}
