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
}
