using Fusemaze.Engine.Core;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The level being edited, kept across scene switches: a play-test loads the game scene and comes back to
/// the same history, cursor and tool.
/// </summary>
public static class EditorSession
{
    // A check still running when the game quits ends with it, not minutes later on its own.
    static EditorSession() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Check?.Dispose();

    public static EditHistory? History { get; private set; }

    /// <summary>The file the level was opened from or last saved to; null for a level never saved.</summary>
    public static string? FilePath { get; set; }

    /// <summary>The draft last saved (or opened); the level has unsaved changes while another one is current,
    /// so undoing back to it, or redoing forward to it, leaves nothing to save.</summary>
    public static LevelDraft? SavedDraft { get; set; }

    public static bool Dirty => History != null && !ReferenceEquals(History.Current, SavedDraft);

    public static MapCell Cursor { get; set; } = new(1, 1);
    public static int Tool { get; set; }
    public static int Selected { get; set; } = -1;
    public static bool InGameView { get; set; }

    /// <summary>The data folder (its levels/ holds the player's levels); set by the game's setup.</summary>
    public static string DataDir { get; set; } = "";

    /// <summary>A file to open when the editor scene is built (the command line's --edit).</summary>
    public static string? OpenOnStart { get; set; }

    /// <summary>The win check running for the level (it goes on through a play-test), and the text it checks.</summary>
    public static WinCheckProcess? Check { get; private set; }
    public static string? CheckedText { get; private set; }

    /// <summary>The text of the level as the maker or the bot last won it: saved as it stands, it is finished.</summary>
    public static string? WonText { get; set; }

    /// <summary>
    /// A headless run is stepped, not timed: there the editor waits for a check's verdict in one frame, so what a
    /// scripted run shows does not hang on how busy the machine is.
    /// </summary>
    public static bool WaitForChecks { get; set; }

    /// <summary>The editor's status line as last said (the dump shows it).</summary>
    public static string Status { get; set; } = "";

    [ResetOnAppStart]
    internal static void Reset()
    {
        History = null;
        FilePath = null;
        SavedDraft = null;
        Cursor = new(1, 1);
        Tool = 0;
        Selected = -1;
        InGameView = false;
        DataDir = "";
        OpenOnStart = null;
        EndCheck();
        WonText = null;
        WaitForChecks = false;
        Status = "";
    }

    public static void Open(LevelDraft draft, string? filePath)
    {
        History = new EditHistory(draft);
        FilePath = filePath;
        SavedDraft = draft;
        Cursor = new MapCell(1, 1);
        Selected = -1;
        EndCheck();
        WonText = null;
    }

    public static void Close()
    {
        History = null;
        EndCheck();
        WonText = null;
    }

    public static void StartCheck(string levelText)
    {
        EndCheck();
        Check = WinCheckProcess.Start(levelText);
        CheckedText = levelText;
    }

    /// <summary>Forget the check, cancelling it if it still runs.</summary>
    public static void EndCheck()
    {
        Check?.Dispose();
        Check = null;
        CheckedText = null;
    }
}
