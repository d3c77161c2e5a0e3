/*
 * Keeps one in-memory list of level files and lets the buttons of a modal page act on the picked
 * entry. Build makes the widgets once and wires the callbacks; Open then calls Reload, which reads
 * the files and their drafts, and Show redraws rows, note, picture and name box from that state.
 * An action first asks Picked for a path and a readable draft, and one that changes files ends in
 * Reload, so the screen follows the disk. All file work goes through LevelFiles, except for
 * deletion and the checks that a name is taken.
 */
using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Options;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The level select's second page: the player's own levels with their name, size, theme, finished mark and a
/// small picture of the picked one; play, edit, duplicate, rename and delete (asked twice). Playing one runs as
/// a play-test, so it pays no coins or keys into the shops' balance.
/// </summary>
public sealed class MyLevels : Component
{
    public const int Rows = 5;

    /// <summary>The page's note: the rule on pay, or the way to a first level.</summary>
    public const string PayNothing = "Your own levels pay no coins or keys into the shops.", NoneYet = "No levels of your own yet: make one in the EDITOR.";
    /// <summary>
    /// Cells per side of the square preview grid: the largest interior plus two, which leaves room
    /// for a border cell on each side.
    /// </summary>
    const int Picture = LevelParser.MaxInteriorSize + 2;

    public GameObject? panel;
    public Text? note;
    public InputField? nameField;
    public readonly List<(Button Button, Text Label, Image Image)> rows = [];
    public readonly List<Image> picture = [];

    /// <summary>
    /// Runs parallel to drafts: the same index means the same level in both, so replace the two
    /// together, as Reload does.
    /// </summary>
    string[] files = [];
    /// <summary>
    /// A null entry is a file that could not be read as a level.
    /// </summary>
    LevelDraft?[] drafts = [];
    /// <summary>
    /// Both are indexes into files, not row numbers: first is the level in row 0, and picked is -1
    /// when nothing is picked.
    /// </summary>
    int first, picked = -1;
    /// <summary>
    /// True between the first and second press of DELETE. Pick and Reload clear it, so a
    /// confirmation can't carry over to another level.
    /// </summary>
    bool deleteAsked;

    static string DataDir => EditorSession.DataDir;

    public void Open()
    {
        panel?.SetActive(true);
        Reload();
    }

    public void Close() => panel?.SetActive(false);

    void Reload()
    {
        files = LevelFiles.List(DataDir);
        drafts = new LevelDraft?[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            // A bad file keeps its slot as null, so its row can still say it cannot be read and
            // the other levels still load.
            try { drafts[i] = LevelFiles.Load(files[i]); }
            catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException) { drafts[i] = null; }
        }
        // With no files left this gives -1, which is the "nothing picked" value.
        if (picked >= files.Length) picked = files.Length - 1;
        // The inner Max matters because Clamp throws when its upper bound is below the lower: 3
        // files and 5 rows would give -2.
        first = Math.Clamp(first, 0, Math.Max(0, files.Length - Rows));
        deleteAsked = false;
        Show(files.Length == 0 ? NoneYet : PayNothing);
    }

    /// <summary>
    /// Redraws everything, not just the note. It also puts the picked level's name back in the name
    /// box, so text typed there must be read before calling this.
    /// </summary>
    void Show(string words)
    {
        if (note != null) note.text = words;
        for (int r = 0; r < rows.Count; r++)
        {
            int i = first + r;
            var (button, label, image) = rows[r];
            button.gameObject.SetActive(i < files.Length);
            if (i >= files.Length) continue;
            var d = drafts[i];
            string name = LevelFiles.NameOf(files[i]);
            // IsFinished reads the marks from disk and hashes the draft, so this costs one file
            // read per readable row shown, on each redraw.
            label.text = d == null ? name + "   (cannot be read)"
                : name + "   " + d.Width.ToString(CultureInfo.InvariantCulture) + "x" + d.Depth.ToString(CultureInfo.InvariantCulture)
                  + " " + d.Theme.ToString().ToLowerInvariant() + (LevelFiles.IsFinished(DataDir, name, d) ? "   finished" : "");
            image.color = i == picked ? Orange : Purple;
        }
        ShowPicture(picked >= 0 ? drafts[picked] : null);
        if (nameField != null && picked >= 0) nameField.text = LevelFiles.NameOf(files[picked]);
    }

    void ShowPicture(LevelDraft? draft)
    {
        // Hide the whole grid first: a small level drawn after a larger one would otherwise keep
        // the larger one's outer cells.
        foreach (var p in picture) p.gameObject.SetActive(false);
        if (draft == null) return;
        var theme = LevelTheme.Of(draft.Theme);
        for (int r = 0; r < draft.Rows && r < Picture; r++)
            for (int c = 0; c < draft.Columns && c < Picture; c++)
            {
                var kind = draft[new MapCell(c, r)];
                // Row-major index with the fixed width Picture, not the draft's own width; it must
                // match the order in which Build adds the cells.
                var image = picture[r * Picture + c];
                // The first match wins, so a kind that has a brick is drawn as brick before door,
                // key or start are considered.
                image.color = kind.IsWall() ? theme.Wall : kind.HasBrick() ? theme.Brick
                    : kind is CellKind.Door ? Ink : kind is CellKind.Key ? Gold : kind is CellKind.Start ? Blue : theme.FloorA;
                image.gameObject.SetActive(true);
            }
    }

    public void Pick(int row)
    {
        picked = first + row;
        deleteAsked = false;
        Show(PayNothing);
    }

    public void Page(int step)
    {
        // The last page stays full by overlapping the one before: with 12 levels, first goes 0, 5,
        // then 7 rather than 10.
        first = Math.Clamp(first + step * Rows, 0, Math.Max(0, files.Length - Rows));
        // Passing the current note back redraws the rows without losing the message on show.
        Show(note?.text ?? "");
    }

    /// <summary>
    /// On false the note has already been set and the out values must not be used. A picked level
    /// that cannot be read counts as not picked, since its draft is null.
    /// </summary>
    bool Picked(out string path, out LevelDraft draft)
    {
        path = picked >= 0 && picked < files.Length ? files[picked] : "";
        draft = picked >= 0 && picked < drafts.Length ? drafts[picked]! : null!;
        if (draft != null) return true;
        Show("Pick a level first.");
        return false;
    }

    public void Play()
    {
        if (!Picked(out var path, out var draft)) return;
        try
        {
            // Load accepts unfinished levels, so the draft is written out and parsed again here
            // with the full check, which throws when the level can't be played yet.
            var level = LevelParser.Parse(path, LevelWriter.Write(draft));
            string name = LevelFiles.NameOf(path);
            // The callback holds the draft that was played, so the mark belongs to that text even
            // if the list is reloaded meanwhile.
            PlayTest.Begin(world, level, SceneNames.Menu, () => LevelFiles.MarkFinished(DataDir, name, draft));
        }
        catch (LevelFormatException e)
        {
            Show("Not playable yet: " + e.Problem);
        }
    }

    public void Edit()
    {
        if (!Picked(out var path, out var draft)) return;
        // The session gets its draft and path before the editor scene is asked for.
        EditorSession.Open(draft, path);
        world.Scenes.Load(SceneNames.Editor);
    }

    public void Duplicate()
    {
        if (!Picked(out var path, out var draft)) return;
        string name = Free(LevelFiles.NameOf(path) + " copy");
        Save(LevelFiles.PathOf(DataDir, name), draft, name, "Copied as " + name + ".");
    }

    public void Rename()
    {
        if (!Picked(out var path, out var draft)) return;
        string name = LevelFiles.CleanName(nameField?.text ?? "");
        if (name.Length == 0 || name == LevelFiles.NameOf(path)) { Show("Type the new name in the box first."); return; }
        string target = LevelFiles.PathOf(DataDir, name);
        // Also stops a change of case only, where the file system ignores case: the target is then
        // the old file itself, which the delete below would remove.
        if (File.Exists(target)) { Show("A level named " + name + " exists already."); return; }
        // The new file is written before the old one is deleted, so a failed save leaves the level
        // under its old name.
        if (!Save(target, draft, name, "Renamed to " + name + ".")) return;
        TryDelete(path);
        Reload();
    }

    public void Delete()
    {
        if (!Picked(out var path, out _)) return;
        if (!deleteAsked)
        {
            deleteAsked = true;
            Show("Press DELETE again to delete " + LevelFiles.NameOf(path) + ".");
            return;
        }
        TryDelete(path);
        picked = -1;
        Reload();
    }

    /// <summary>
    /// Returns false when nothing was written, with the reason in the note and the list left as it
    /// was.
    /// </summary>
    bool Save(string path, LevelDraft draft, string name, string done)
    {
        try
        {
            LevelFiles.Save(path, draft, name, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Show("Not saved: " + e.Message);
            return false;
        }
        Reload();
        // Must follow Reload, which sets a note of its own.
        Show(done);
        return true;
    }

    void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Show("Not deleted: " + e.Message); }
    }

    /// <summary>
    /// Tries the cleaned name first, then numbers from 2: if "Maze copy" is taken, the next try is
    /// "Maze copy 2".
    /// </summary>
    static string Free(string name)
    {
        name = LevelFiles.CleanName(name);
        string candidate = name;
        for (int n = 2; File.Exists(LevelFiles.PathOf(DataDir, candidate)); n++)
            candidate = LevelFiles.CleanName(name + " " + n.ToString(CultureInfo.InvariantCulture));
        return candidate;
    }

    // ------------------------------------------------------------------ building

    /// <summary>The page, and a MY LEVELS button on the level select's card that opens it.</summary>
    public static MyLevels Build(World world, GameObject canvas, LevelSelectPanel levelSelect)
    {
        var my = new MyLevels();
        var card = Modal(world, canvas, "myLevelsUI", new Vector2(980, 640), "MY LEVELS", out var panel);
        my.panel = panel;
        my.note = Label(Element(world, card, "note", new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(900, 36), new Vector2(0.5f, 0)), "", 24f, DeepPink);
        for (int r = 0; r < Rows; r++)
        {
            // A copy per pass, because the lambda captures the variable: with r itself, each
            // button would pick row 5, the value after the loop.
            int row = r;
            var b = Button(world, card, "myLevel." + r, new Vector2(0, 0), new Vector2(40, 146 + r * 58), new Vector2(560, 50), Purple, "", null, () => my.Pick(row), new Vector2(0, 0), 22f);
            var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
            label.alignment = TextAlignment.MiddleLeft;
            label.gameObject.GetComponent<UIRect>()!.offsetMin = new Vector2(16, 0);
            my.rows.Add((b, label, b.GetComponent<Image>()!));
            b.gameObject.SetActive(false);
        }
        var frame = Element(world, card, "picture", new Vector2(0, 0), new Vector2(640, 146), new Vector2(240, 240), new Vector2(0, 0));
        float cell = 240f / Picture;
        for (int r = 0; r < Picture; r++)
            for (int c = 0; c < Picture; c++)
            {
                var go = Element(world, frame, "cell", new Vector2(0, 0), new Vector2(c * cell, r * cell), new Vector2(cell), new Vector2(0, 0));
                var image = go.AddComponent<Image>();
                image.raycastTarget = false;
                // Added row by row, so cell (c, r) lands at r * Picture + c, where ShowPicture
                // looks for it.
                my.picture.Add(image);
                go.SetActive(false);
            }
        var box = Element(world, card, "MyLevelName", new Vector2(0, 0), new Vector2(640, 400), new Vector2(300, 50), new Vector2(0, 0));
        Rounded(box, Color.white, 14f);
        var text = Label(Fill(world, box, "Text", 8f), "", 24f, Ink, TextAlignment.MiddleLeft);
        text.bold = false;
        var field = box.AddComponent<InputField>();
        field.textComponent = text;
        // The same limit as CleanName's, so a typed name isn't cut short when it is cleaned.
        field.characterLimit = LevelFiles.MaxNameLength;
        my.nameField = field;

        (string Name, string Caption, Color Color, Action Act)[] actions =
        [
            ("MyLevelPlay", "PLAY", Green, my.Play),
            ("MyLevelEdit", "EDIT", Blue, my.Edit),
            ("MyLevelCopy", "COPY", Blue, my.Duplicate),
            ("MyLevelRename", "RENAME", Orange, my.Rename),
            ("MyLevelDelete", "DELETE", Pink, my.Delete),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, caption, color, act) = actions[i];
            // Buttons 170 wide at steps of 180 leave gaps of 10; the fifth ends at 40 + 4 * 180 +
            // 170 = 930, inside the card's 980.
            Button(world, card, name, new Vector2(0, 1), new Vector2(40 + i * 180, -110), new Vector2(170, 60), color, caption, null, act, new Vector2(0, 1), 26f);
        }
        Button(world, card, "MyLevelsBack", new Vector2(0, 1), new Vector2(40, -30), new Vector2(70, 60), Purple, "<", null, () => my.Page(-1), new Vector2(0, 1), 28f);
        Button(world, card, "MyLevelsNext", new Vector2(0, 1), new Vector2(120, -30), new Vector2(70, 60), Purple, ">", null, () => my.Page(1), new Vector2(0, 1), 28f);
        BackButton(world, card, "CloseMyLevels", new Vector2(0, -26), new Vector2(260, 80), my.Close);
        panel.SetActive(false);

        // The tab on the level select's card: its bottom left, beside the way back.
        if (levelSelect.panel?.transform.Find("card")?.gameObject is { } levels)
            Button(world, levels, "OpenMyLevels", new Vector2(0, 1), new Vector2(30, -26), new Vector2(200, 80), Blue, "MY LEVELS", null, my.Open, new Vector2(0, 1), 26f);
        world.CreateObject("MyLevels").AddComponent(my);
        return my;
    }
}
