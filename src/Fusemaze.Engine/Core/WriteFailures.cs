namespace Fusemaze.Engine.Core;

/// <summary>
/// Files the game only appends to (the log, analytics) that stopped taking writes, a full disk above all. Such a
/// failure never ends the game: the writer counts what it loses and reports here, and the player is told once for
/// each file (the program puts the line on stderr and <see cref="Notice"/> on screen).
/// </summary>
public static class WriteFailures
{
    static readonly object Gate = new();
    static readonly HashSet<string> Told = new(StringComparer.Ordinal);
    static volatile string? notice;

    /// <summary>A short text for the screen once any such file failed; null before.</summary>
    public static string? Notice => notice;

    /// <summary>Raised with the report's line the first time each file fails (from the thread that found it).</summary>
    public static event Action<string>? Reported;

    /// <summary>Tell of a failed write to <paramref name="target"/>; only its first report goes further.</summary>
    public static void Report(string target, string line)
    {
        lock (Gate)
        {
            if (!Told.Add(target)) return;
        }
        notice = "Some of the game's records cannot be written (is the disk full?); play goes on.";
        try { Reported?.Invoke(line); }
        catch (IOException) { /* stderr gone too: the count still tells */ }
    }

    // Not reset with the game's other class-wide values: the log outlives a game started again in one process.
    internal static void Reset()
    {
        lock (Gate) Told.Clear();
        notice = null;
    }
}
