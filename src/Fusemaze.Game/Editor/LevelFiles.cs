using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The player's own levels: one text file per level under the data folder's levels/, named after the name
/// the player typed, written whole or not at all (as the preferences are).
/// </summary>
public static class LevelFiles
{
    public const string Extension = ".level";
    public const int MaxNameLength = 32;
    const string AutosaveName = "autosave.tmp-level";

    public static string Folder(string dataDir) => Path.Combine(dataDir, "levels");

    /// <summary>A name that is safe as a file name: letters, digits, spaces, '-' and '_', trimmed; empty when none is left.</summary>
    public static string CleanName(string typed)
    {
        var b = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_') b.Append(c);
        var name = b.ToString().Trim();
        return name.Length > MaxNameLength ? name[..MaxNameLength].TrimEnd() : name;
    }

    public static string PathOf(string dataDir, string name) => Path.Combine(Folder(dataDir), name + Extension);

    /// <summary>The header comment a saved level starts with: its name and the day it was saved.</summary>
    public static string Header(string name, DateTime when) =>
        name + ", saved " + when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Write the level atomically; the folder is made when missing.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written; an older file is as it was.</exception>
    public static void Save(string path, LevelDraft draft, string name, DateTime when)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteText(path, LevelWriter.Write(draft, Header(name, when)));
    }

    /// <summary>The file's own name without the extension: the level's name as the player typed it.</summary>
    public static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>Read a level file for editing: its syntax must hold, but it may be unfinished (the live check says why).</summary>
    /// <exception cref="LevelFormatException">The file cannot be read as a level (the message names the file, line and column).</exception>
    /// <exception cref="IOException">It cannot be read, or is not a regular file.</exception>
    public static LevelDraft Load(string path) =>
        LevelDraft.From(LevelParser.ReadUnchecked(path, BoundedFile.ReadAllText(path, LevelLibrary.MaxFileBytes)));

    const string FinishedName = "finished.txt";

    /// <summary>The player's levels under the data folder, by name.</summary>
    public static string[] List(string dataDir)
    {
        var folder = Folder(dataDir);
        try
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : [];
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// A level counts as finished once it has been won as it now reads: the mark is the level's text (below the
    /// header), so a change made after the win takes the mark away.
    /// </summary>
    public static bool IsFinished(string dataDir, string name, LevelDraft draft) =>
        ReadFinished(dataDir).TryGetValue(name, out var mark) && mark == Mark(draft);

    public static void MarkFinished(string dataDir, string name, LevelDraft draft)
    {
        var marks = ReadFinished(dataDir);
        marks[name] = Mark(draft);
        Directory.CreateDirectory(Folder(dataDir));
        AtomicFile.WriteText(Path.Combine(Folder(dataDir), FinishedName),
            string.Concat(marks.OrderBy(m => m.Key, StringComparer.Ordinal).Select(m => m.Key + "\t" + m.Value + "\n")));
    }

    static string Mark(LevelDraft draft) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(LevelWriter.Write(draft))));

    static Dictionary<string, string> ReadFinished(string dataDir)
    {
        var marks = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(Folder(dataDir), FinishedName);
        try
        {
            if (!File.Exists(path)) return marks;
            foreach (var line in BoundedFile.ReadAllText(path, 1 << 20).Split('\n'))
            {
                int tab = line.IndexOf('\t');
                if (tab > 0) marks[line[..tab]] = line[(tab + 1)..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("finished marks not read: " + e.Message); }
        return marks;
    }

    public static string AutosavePath(string dataDir) => Path.Combine(Folder(dataDir), AutosaveName);

    public static void Autosave(string dataDir, LevelDraft draft)
    {
        Directory.CreateDirectory(Folder(dataDir));
        AtomicFile.WriteText(AutosavePath(dataDir), LevelWriter.Write(draft, "autosave"));
    }

    /// <summary>The autosave a crash left, if there is one that still reads as a draft.</summary>
    public static LevelDraft? LeftAutosave(string dataDir)
    {
        string path = AutosavePath(dataDir);
        if (!File.Exists(path)) return null;
        try { return Load(path); }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException) { return null; }
    }

    public static void DropAutosave(string dataDir)
    {
        string path = AutosavePath(dataDir);
        if (!File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("autosave not removed: " + e.Message); }
    }
}
