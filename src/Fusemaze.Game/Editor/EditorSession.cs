using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The level being edited, kept across scene switches: a play-test loads the game scene and comes back to
/// the same history, cursor and tool.
/// </summary>
public static class EditorSession
{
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
    }

    public static void Open(LevelDraft draft, string? filePath)
    {
        History = new EditHistory(draft);
        FilePath = filePath;
        SavedDraft = draft;
        Cursor = new MapCell(1, 1);
        Selected = -1;
    }

    public static void Close() => History = null;
}
