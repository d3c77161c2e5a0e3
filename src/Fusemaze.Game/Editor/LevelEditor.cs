/*
 * Turns key presses and pointer input into new immutable drafts, hands each one to the session's
 * history, and redraws the map, overlay and panels when the history's version moves. Update runs
 * the flow: it follows a running win check, stops at an open card, reads shortcuts and then the
 * pointer, autosaves, and calls Changed if the version differs from the last one drawn. The draft,
 * cursor, selection, tool, file path and running check live in the static EditorSession, while the
 * component keeps what is on screen and the state of the current drag. Changes that leave the
 * draft alone, such as another tool or view, set shownVersion to -1 to force the same redraw. A
 * history must be open before the draft is read, so the entry points lead to a file, a restored
 * autosave or the new-level card first.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bot;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The editor's controller: reads the keys and the pointer, turns them into changes of the draft through the
/// history, and after every change redraws the map and runs the live check. While nothing changes it does no
/// work and allocates nothing.
/// </summary>
public sealed class LevelEditor : Component
{
    /// <summary>The tools in the panel's order: five paint tools, then one per enemy kind.</summary>
    public static readonly (string Name, string Caption, Key Key)[] Tools =
    [
        ("ToolWall", "WALL", Key.D1),
        ("ToolFloor", "FLOOR", Key.D2),
        ("ToolBrick", "BRICK", Key.D3),
        ("ToolKey", "KEY", Key.D4),
        ("ToolDoor", "DOOR", Key.D5),
        ("ToolPatrol", "PATROL", Key.D6),
        ("ToolSnake", "SNAKE", Key.D7),
        ("ToolFlying", "FLYER", Key.D8),
        ("ToolFlower", "FLOWER", Key.D9),
        ("ToolPenguin", "PENGUIN", Key.D0),
        ("ToolCactus", "CACTUS", Key.C),
    ];

    /// <summary>
    /// Splits the tool index in two: below 5 it is cast straight to PaintTool, from 5 on the rest
    /// is cast to EnemyKind. Index 3 is PaintTool.Key and index 7 is enemy kind 2, so the order of
    /// Tools must stay in step with both enums.
    /// </summary>
    const int PaintTools = 5;
    const float AutosaveSeconds = 30f;
    /// <summary>
    /// Size of the dot pool that all legs of the shown route share; a route needing more is drawn
    /// up to this many dots.
    /// </summary>
    const int MaxDots = 512;
    /// <summary>
    /// Problems beyond this many marks are still listed in words, without a shaded cell.
    /// </summary>
    const int MaxProblemMarks = 32;
    static readonly Color ProblemShade = new(1f, 0.15f, 0.2f, 0.45f), WarningShade = new(1f, 0.8f, 0.1f, 0.4f);

    /// <summary>
    /// The scene's parts are set from outside and may be missing, so the code tests them for null
    /// before use.
    /// </summary>
    public Camera? camera;
    public Text? title, problems, fields, status, newText, newFrom, saveQuestion;
    public GameObject? overlay, newCard, saveCard, leaveCard, restoreCard;
    public InputField? nameField;
    public ILevelChecker checker = ParserLevelChecker.Shared;

    GameObject? preview;
    Image? cursorImage, selectedImage, hiddenKey, hiddenDoor;
    /// <summary>
    /// The overlay's images are pools: BuildOverlay makes them once, hidden, and each redraw hides,
    /// moves and shows them instead of creating new ones.
    /// </summary>
    readonly List<Image> gridLines = [];
    readonly List<Image> problemImages = [];
    readonly List<Image> dots = [];
    readonly List<Text> numbers = [];
    /// <summary>
    /// The history version last drawn. Setting it to -1 makes the next Update call Changed even
    /// though the draft is the same.
    /// </summary>
    int shownVersion = -1;
    MapCell shownCursor = new(-1, -1);
    /// <summary>
    /// Has effect only together with a valid selection; Act tests both before it treats a click as
    /// route editing.
    /// </summary>
    bool routeMode;
    /// <summary>
    /// Counts up without wrapping; readers take it modulo the number of fields of the selected
    /// enemy.
    /// </summary>
    int field;
    /// <summary>
    /// Index of the waypoint picked up by the current press, or -1 for none.
    /// </summary>
    int dragPoint = -1;
    /// <summary>
    /// True from a press that landed on the map until the button is released, so a press begun
    /// elsewhere and dragged onto the map paints nothing.
    /// </summary>
    bool stroke;
    float sinceAutosave;
    bool overwriteAsked;
    /// <summary>
    /// Set by SaveThenLeave, used by Save once the file is written, and cleared by CloseCards, so
    /// cancelling the save card also cancels leaving.
    /// </summary>
    bool leaveAfterSave;
    /// <summary>
    /// Side of a cell on the canvas, zero until the first Frame; Pointer does nothing while it is
    /// zero, which also avoids dividing by it.
    /// </summary>
    float cellSize;
    Vector2 mapOrigin;

    // New-level card: size and the level it copies (0 an empty level, 1..13 the shipped ones, then the player's).
    int newWidth = 6, newDepth = 6, source;
    /// <summary>
    /// The player's files as OpenNewCard last listed them; the new-level source number counts into
    /// this array after the shipped levels.
    /// </summary>
    string[] ownLevels = [];

    /// <summary>
    /// Valid only while a level is open; callers that can run earlier test EditorSession.History
    /// for null first.
    /// </summary>
    static EditHistory History => EditorSession.History!;
    static LevelDraft Draft => History.Current;

    /// <summary>
    /// The overlay is built first because Changed places its images. A history already in the
    /// session is drawn as it is; otherwise a path given at start is tried, and failing that a left
    /// autosave is offered or the new-level card opens.
    /// </summary>
    protected override void Start()
    {
        BuildOverlay();
        if (EditorSession.History == null && EditorSession.OpenOnStart is { } path)
        {
            // Cleared before opening, so a later start of the editor does not open the same path
            // again.
            EditorSession.OpenOnStart = null;
            OpenFile(path);
        }
        if (EditorSession.History == null)
        {
            if (LevelFiles.LeftAutosave(EditorSession.DataDir) != null) restoreCard?.SetActive(true);
            else OpenNewCard();
            return;
        }
        Changed();
    }

    void OpenFile(string path)
    {
        try
        {
            // A path with no file yet gives an empty 6 by 6 draft that carries the path, so the
            // first save under its own name creates the file there.
            var draft = File.Exists(path) ? LevelFiles.Load(path) : LevelDraft.New(6, 6);
            EditorSession.Open(draft, Path.GetFullPath(path));
            Changed();
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            // The file is left as it is; the maker sees why it was not opened.
            Log.Warning("editor: " + e.Message);
            // The card opens first and the message is put on the status line after it, leaving the
            // maker a way on without the file.
            OpenNewCard();
            if (status != null) status.text = e.Message;
        }
    }

    bool CardOpen =>
        newCard is { activeSelf: true } || saveCard is { activeSelf: true } || leaveCard is { activeSelf: true } || restoreCard is { activeSelf: true };

    protected override void Update()
    {
        // Runs ahead of the card test, so a win check keeps reporting and can finish while a card
        // is open.
        if (EditorSession.History != null) FollowCheck();
        var input = world.Input;
        if (CardOpen)
        {
            // Esc answers a card as its way back does: the new-level card leaves the editor when there is no
            // level yet to go back to, the others cancel.
            if (input.GetKeyDown(Key.Escape)) BackFromCard();
            // With a card up, neither map input nor the autosave clock runs.
            return;
        }
        if (EditorSession.History == null) return;
        // Control is read once because C, V and others mean something else without it: plain C
        // picks the cactus and plain V switches the view, so Keys is skipped while Control is
        // held.
        bool ctrl = input.GetKey(Key.Control);
        if (ctrl && input.GetKeyDown(Key.Z)) { if (input.GetKey(Key.Shift)) Redo(); else Undo(); }
        else if (ctrl && input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && input.GetKeyDown(Key.S)) AskSave();
        else if (ctrl && input.GetKeyDown(Key.C)) { if (input.GetKey(Key.Shift)) Share(); else Copy(); }
        else if (ctrl && input.GetKeyDown(Key.V)) Paste();
        else if (!ctrl) Keys(input);
        // A key may have left the editor (Esc) or opened a card.
        if (EditorSession.History == null || CardOpen) return;
        Pointer(input);

        // Unscaled time, so the interval does not depend on the game's time scale.
        sinceAutosave += world.Time.unscaledDeltaTime;
        if (sinceAutosave >= AutosaveSeconds)
        {
            // Reset before the attempt, so a failed autosave is tried again after another full
            // interval and not on every frame.
            sinceAutosave = 0;
            if (EditorSession.Dirty) Autosave();
        }
        // A full redraw also places the cursor, so the cheaper cursor-only update is needed just
        // when the version has not moved.
        if (History.Version != shownVersion) Changed();
        else if (EditorSession.Cursor != shownCursor) ShowCursor();
    }

    void Keys(IInput input)
    {
        var c = EditorSession.Cursor;
        if (input.GetKeyDown(Key.Up)) c = c with { Row = c.Row - 1 };
        if (input.GetKeyDown(Key.Down)) c = c with { Row = c.Row + 1 };
        if (input.GetKeyDown(Key.Left)) c = c with { Column = c.Column - 1 };
        if (input.GetKeyDown(Key.Right)) c = c with { Column = c.Column + 1 };
        // Clamped to the whole map, outer ring included: in a level 6 wide the column runs from 0
        // to 7. Paint and the enemy code refuse the ring themselves.
        EditorSession.Cursor = new MapCell(Math.Clamp(c.Column, 0, Draft.Columns - 1), Math.Clamp(c.Row, 0, Draft.Rows - 1));
        for (int i = 0; i < Tools.Length; i++)
            if (input.GetKeyDown(Tools[i].Key)) ChooseTool(i);
        // The keyboard acts as a single click, so each press is a step of its own.
        if (input.GetKeyDown(Key.Enter)) Act(EditorSession.Cursor, drag: false);
        if (input.GetKeyDown(Key.R)) ToggleRoute();
        if (input.GetKeyDown(Key.M)) MoveSelected();
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) DeleteSelected();
        if (input.GetKeyDown(Key.T)) NextTheme();
        if (input.GetKeyDown(Key.V)) ToggleView();
        if (input.GetKeyDown(Key.G)) StartPlayTest();
        if (input.GetKeyDown(Key.W)) ToggleWinCheck();
        if (input.GetKeyDown(Key.Tab)) NextField();
        if (input.GetKeyDown(Key.U)) StepField(1);
        if (input.GetKeyDown(Key.N)) StepField(-1);
        // Comes last because leaving closes the session, and the lines above read the draft.
        if (input.GetKeyDown(Key.Escape)) AskLeave();
    }

    // ------------------------------------------------------------------ pointer

    void Pointer(IInput input)
    {
        // In the game's view the camera is tilted, so a pointer position no longer maps to a cell
        // by division.
        if (EditorSession.InGameView || cellSize <= 0) return;
        var ui = world.GetSystem<UISystem>();
        if (input.PointerUp)
        {
            // Release is handled ahead of the early returns below, so a drag ends wherever the
            // pointer is let go.
            stroke = false;
            dragPoint = -1;
        }
        // The right button wins when both are held.
        if (input.SecondaryHeld)
        {
            Erase(input);
            return;
        }
        // Reached when the right button is up, so the next right press begins a new stroke.
        erasing = false;
        // A press that started on a button or another selectable belongs to the panel and must not
        // paint the map behind it.
        if (!input.PointerHeld || (ui?.pressedObject is { } pressed && pressed.GetComponent<Selectable>() != null)) return;
        var local = input.PointerPosition - mapOrigin;
        // Tested before the cast, because a cast to int truncates toward zero and -0.5 would count
        // as column 0.
        if (local.X < 0 || local.Y < 0) return;
        // With cells of 40, a point 95 across and 130 down from the map's corner is column 2, row
        // 3.
        var cell = new MapCell((int)(local.X / cellSize), (int)(local.Y / cellSize));
        if (!Draft.Contains(cell)) return;
        if (input.PointerDown)
        {
            // Opens the stroke before the first change. A waypoint drag depends on this, since
            // picking the point up changes nothing and its moves are all applied as continuations.
            History.BeginStroke();
            EditorSession.Cursor = cell;
            Act(cell, drag: false);
            stroke = true;
        }
        else if (stroke && cell != EditorSession.Cursor)
        {
            // A drag acts once per cell entered. Cells the pointer jumps over between two frames
            // are not filled in.
            EditorSession.Cursor = cell;
            Act(cell, drag: true);
        }
    }

    /// <summary>
    /// True once the current right press has reached a cell; it tells Erase whether to begin a
    /// stroke or continue one.
    /// </summary>
    bool erasing;

    /// <summary>The right button erases to floor, one stroke a press.</summary>
    void Erase(IInput input)
    {
        var local = input.PointerPosition - mapOrigin;
        if (local.X < 0 || local.Y < 0) return;
        var cell = new MapCell((int)(local.X / cellSize), (int)(local.Y / cellSize));
        if (!Draft.Contains(cell)) return;
        if (!erasing) History.BeginStroke();
        // The first cell is applied with false and the following ones with true. Resting on a cell
        // that is already floor changes nothing, as Paint then returns the same draft. A key or
        // door under an erased brick goes with it.
        Apply(Draft.Paint(cell, PaintTool.Floor), continueStroke: erasing);
        erasing = true;
    }

    // ------------------------------------------------------------------ changes

    /// <summary>What the current tool does on a cell: paint, place or pick an enemy, or edit the route.</summary>
    void Act(MapCell cell, bool drag)
    {
        int selected = EditorSession.Selected;
        // Route mode comes before the tool, so whatever tool is chosen, a click edits the selected
        // enemy's route until the mode ends.
        if (routeMode && selected >= 0 && selected < Draft.Enemies.Length)
        {
            Route(selected, cell, drag);
            return;
        }
        int tool = EditorSession.Tool;
        if (tool < PaintTools)
        {
            // A stroke of the mouse is one step of the history.
            Apply(Draft.Paint(cell, (PaintTool)tool), continueStroke: drag);
            return;
        }
        // Enemies are placed by single clicks; without this a drag would leave one in every cell
        // it crossed.
        if (drag) return;
        // A click on an occupied cell selects the enemy there instead of stacking another on it.
        int at = Draft.EnemyAt(cell);
        if (at >= 0)
        {
            Select(at);
            return;
        }
        if (!Draft.IsInterior(cell)) return;
        if (Draft.Enemies.Length >= LevelValidator.MaxEnemies)
        {
            Say("A level holds at most 32 enemies.");
            return;
        }
        Apply(Draft.AddEnemy(LevelDraft.NewEnemy((EnemyKind)(tool - PaintTools), cell)));
        // AddEnemy appends, so the new enemy has the last index.
        Select(Draft.Enemies.Length - 1);
    }

    /// <summary>Route editing: a click on a waypoint picks it up to drag; a click elsewhere adds one (a flyer's
    /// clicks set its ends in turn).</summary>
    void Route(int selected, MapCell cell, bool drag)
    {
        var enemy = Draft.Enemies[selected];
        if (enemy is FlyingEnemy flyer)
        {
            if (drag) return;
            // The second end is set while the first still lies on the flyer's own cell and the
            // click is not already the second end; otherwise the first is set. A new flyer on
            // (4,5) has ends (4,5) and (4,4): clicking (4,2) moves the second end there, and
            // clicking (4,2) again puts the first end there too.
            int end = flyer.Target1 == flyer.Cell && flyer.Target2 != cell ? 2 : 1;
            Apply(Draft.SetFlightEnd(selected, end, cell));
            return;
        }
        if (enemy is not WalkingEnemy walker) return;
        if (drag && dragPoint >= 0)
        {
            // Each move continues the stroke opened at the press, so dragging a point over many
            // cells is undone at once.
            Apply(Draft.MoveWaypoint(selected, dragPoint, cell), continueStroke: true);
            return;
        }
        if (drag) return;
        // When several waypoints share the cell, the earliest in the route is picked up.
        int point = walker.Points.IndexOf(cell);
        if (point >= 0)
        {
            dragPoint = point;
            return;
        }
        // At the parser's waypoint limit the draft comes back unchanged and the click has no
        // effect.
        Apply(Draft.AddWaypoint(selected, cell));
    }

    /// <summary>
    /// Edits go through here without redrawing; Update sees the new version later in the frame or
    /// in the next one.
    /// </summary>
    static void Apply(LevelDraft next, bool continueStroke = false) => History.Apply(next, continueStroke);

    /// <summary>
    /// Selection is not part of the history, so the redraw is forced by hand. The field marker
    /// returns to the top because another kind of enemy has other fields.
    /// </summary>
    void Select(int index)
    {
        EditorSession.Selected = index;
        field = 0;
        shownVersion = -1;
    }

    public void ChooseTool(int tool)
    {
        EditorSession.Tool = tool;
        routeMode = false;
        shownVersion = -1;
    }

    public void ToggleRoute()
    {
        // Turns on only with a valid selection, and turns off in any case.
        routeMode = !routeMode && EditorSession.Selected >= 0 && EditorSession.Selected < Draft.Enemies.Length;
        shownVersion = -1;
    }

    public void MoveSelected()
    {
        int s = EditorSession.Selected;
        if (s >= 0 && s < Draft.Enemies.Length && Draft.IsInterior(EditorSession.Cursor)) Apply(Draft.MoveEnemy(s, EditorSession.Cursor));
    }

    /// <summary>Delete the waypoint under the cursor while editing a route, else the selected enemy.</summary>
    public void DeleteSelected()
    {
        int s = EditorSession.Selected;
        if (s < 0 || s >= Draft.Enemies.Length) return;
        // In route mode a waypoint under the cursor is the target. If it is the route's last one,
        // RemoveWaypoint returns the draft unchanged, and the return below keeps the enemy from
        // being deleted instead.
        if (routeMode && Draft.Enemies[s] is WalkingEnemy w && w.Points.IndexOf(EditorSession.Cursor) is var p and >= 0)
        {
            Apply(Draft.RemoveWaypoint(s, p));
            return;
        }
        Apply(Draft.RemoveEnemy(s));
        // Removal shifts the later enemies down by one, so the old index would point at a
        // different enemy.
        EditorSession.Selected = -1;
        routeMode = false;
    }

    /// <summary>
    /// Cycles through the values 0 to 3; after 3 comes 0.
    /// </summary>
    public void NextTheme() => Apply(Draft.WithTheme((ThemeName)(((int)Draft.Theme + 1) % 4)));

    public void Undo()
    {
        History.Undo();
        ClampSelection();
    }

    public void Redo()
    {
        History.Redo();
        ClampSelection();
    }

    /// <summary>
    /// Going through the history can leave fewer enemies than the selected index needs. An index
    /// still in range is kept, whichever enemy it now refers to.
    /// </summary>
    static void ClampSelection()
    {
        if (EditorSession.Selected >= Draft.Enemies.Length) EditorSession.Selected = -1;
    }

    public void ToggleView()
    {
        EditorSession.InGameView = !EditorSession.InGameView;
        shownVersion = -1;
    }

    public void NextField()
    {
        field++;
        shownVersion = -1;
    }

    public void StepField(int direction)
    {
        int s = EditorSession.Selected;
        if (s < 0 || s >= Draft.Enemies.Length) return;
        var list = EnemyFields.For(Draft.Enemies[s].Kind);
        // The same modulo as in ShowFields, so the field stepped is the one marked on the panel:
        // with 3 fields, a counter of 5 means index 2.
        var f = list[field % list.Length];
        Apply(Draft.ReplaceEnemy(s, f.Stepped(Draft.Enemies[s], direction)));
    }

    /// <summary>
    /// The name comes from the file path; a level not yet saved is written without one.
    /// </summary>
    static string DraftText() => LevelWriter.Write(Draft, EditorSession.FilePath is { } p ? LevelFiles.NameOf(p) : null);

    /// <summary>The level's text onto the clipboard: the file itself, pasted anywhere.</summary>
    public void Copy()
    {
        world.Input.SetClipboardText(DraftText());
        Say("Copied the level's text.");
    }

    /// <summary>The level's share code onto the clipboard: one line to paste in a chat.</summary>
    public void Share()
    {
        world.Input.SetClipboardText(LevelShareCode.Encode(DraftText()));
        Say("Copied the level's share code.");
    }

    /// <summary>
    /// A pasted level replaces the draft (one step, undone like any other): a level's text, or a share code
    /// unpacked to one. Read as a file is, with the same cap on its size; a damaged code or a text that is no
    /// level is refused with its message and changes nothing.
    /// </summary>
    public void Paste()
    {
        // An empty clipboard is ignored without a message.
        string? text = world.Input.GetClipboardText();
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            // A level's text never starts as a code does, so a code with a character broken is still told as damaged.
            if (LevelShareCode.LooksLikeCode(text) || text.TrimStart().StartsWith(LevelShareCode.Prefix, StringComparison.Ordinal))
                text = LevelShareCode.Decode(text);
        }
        catch (LevelShareCodeException e)
        {
            Say(e.Message);
            return;
        }
        // Measured after a share code has been unpacked, so a short code cannot bring in a longer
        // text than a file may hold. The count is in UTF-8 bytes, not characters.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > LevelLibrary.MaxFileBytes)
        {
            Say("The pasted text is too long for a level.");
            return;
        }
        try
        {
            // The file path stays as it was, so saving afterwards offers the current level's name.
            // Parsing happens before Apply, so a refused text leaves the history untouched.
            Apply(LevelDraft.From(LevelParser.ReadUnchecked("pasted", text)));
            // The old index referred to the enemies of the replaced level.
            EditorSession.Selected = -1;
            Say("Pasted a level.");
        }
        catch (LevelFormatException e)
        {
            Say(e.Message);
        }
    }

    void Say(string words)
    {
        // Kept in the session as well as on the label, which may be missing.
        EditorSession.Status = words;
        if (status != null) status.text = words;
    }

    // ------------------------------------------------------------------ play-test, save, leave

    public void StartPlayTest()
    {
        try
        {
            var draft = Draft;
            // The draft is written out and parsed again, so the test plays what a saved file would
            // give, and a draft that is not yet a level is refused here.
            var level = LevelParser.Parse("Play test", LevelWriter.Write(draft));
            string text = LevelWriter.Write(draft);
            // The text is captured now, so a win counts for the level that was played, whatever
            // the draft holds later.
            PlayTest.Begin(world, level, onWin: () => Won(text));
        }
        catch (LevelFormatException e)
        {
            Say("Not playable yet: " + e.Problem);
        }
    }

    // ------------------------------------------------------------------ win check

    int shownCheckSeconds = -1;

    /// <summary>Start the bot on the level as it stands (in a child process, so this game keeps its own state), or cancel the running check.</summary>
    public void ToggleWinCheck()
    {
        if (EditorSession.History == null) return;
        // Cancelling leaves the check in the session; FollowCheck ends it when it finds it done.
        if (EditorSession.Check is { } running)
        {
            running.Cancel();
            return;
        }
        StartWinCheck();
    }

    void StartWinCheck()
    {
        // The text is fixed at the start. The maker can go on editing while the bot plays, and the
        // result still belongs to this text.
        string text = LevelWriter.Write(Draft);
        // A part walled in is the check's own verdict (not winnable); any other problem means no level to play yet.
        var refused = LevelParser.Problems("Win check", text).FirstOrDefault(p => !p.Warning && !p.Unreachable);
        if (refused != null)
        {
            Say("Not playable yet: " + refused.Problem);
            return;
        }
        try
        {
            EditorSession.StartCheck(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Say("The win check did not start: " + e.Message);
            return;
        }
        // No real second equals -1, so the new check's first progress line is shown even at 0
        // seconds.
        shownCheckSeconds = -1;
    }

    /// <summary>The running check's progress line while it plays; its verdict once done (a win marks the level).</summary>
    void FollowCheck()
    {
        if (EditorSession.Check is not { } check) return;
        // With WaitForChecks set, the frame blocks until the result is in, so the verdict is
        // handled in the same frame.
        if (!check.IsDone && EditorSession.WaitForChecks) ((IAsyncResult)check.Result).AsyncWaitHandle.WaitOne();
        if (!check.IsDone)
        {
            // Words only when the second changes: the frame allocates nothing in between.
            int seconds = (int)check.PlayTime.TotalSeconds;
            if (seconds != shownCheckSeconds)
            {
                shownCheckSeconds = seconds;
                Say("the bot has played " + WinCheck.Duration(check.PlayTime) + "… (WIN CHECK again cancels)");
            }
            return;
        }
        // The text and the verdict are taken before EndCheck closes the check they belong to.
        string text = EditorSession.CheckedText!;
        var verdict = check.Verdict;
        EditorSession.EndCheck();
        if (verdict == null)
        {
            Say("The win check failed: see fusemaze.log.");
            return;
        }
        Say(verdict.Text);
        // The win is recorded for the text the check was started on, so edits made in the meantime
        // do not count as won.
        if (verdict.Winnable) Won(text);
    }

    /// <summary>The maker or the bot won the level as <paramref name="text"/> reads; saved as it stands, it is finished.</summary>
    static void Won(string text)
    {
        // Remembered even when the level is not saved yet; Save calls MarkIfWon again, so winning
        // first and saving afterwards also marks the level.
        EditorSession.WonText = text;
        MarkIfWon();
    }

    /// <summary>
    /// Compares whole texts, both written without a name, so renaming the level keeps the win while
    /// a change that alters the written text loses it. Undoing that change brings it back.
    /// </summary>
    static bool WonAsItStands => EditorSession.WonText == LevelWriter.Write(Draft);

    static void MarkIfWon()
    {
        // The mark needs an open level with a file, no unsaved changes, and a win on exactly this
        // draft; otherwise the method does nothing.
        if (EditorSession.History == null || EditorSession.FilePath is not { } path || EditorSession.Dirty || !WonAsItStands) return;
        // A mark that cannot be written is logged only, since the level itself is already saved.
        try { LevelFiles.MarkFinished(EditorSession.DataDir, LevelFiles.NameOf(path), Draft); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("finished mark not written: " + e.Message); }
    }

    /// <summary>Save, then mark the level finished: at once when it was won as it stands, else after the bot wins it.</summary>
    public void SaveFinished()
    {
        // Staying is required: leaving inside Save would close the session that the win check
        // needs.
        leaveAfterSave = false;
        if (!Save()) return;
        // Without a win on this draft the bot is started, and its win reaches the mark later
        // through FollowCheck and Won.
        if (WonAsItStands) MarkIfWon();
        else StartWinCheck();
    }

    public void AskSave()
    {
        if (EditorSession.History == null) return;
        // Cleared each time the card opens, so an agreement to replace a level does not carry over
        // from an earlier visit.
        overwriteAsked = false;
        if (saveQuestion != null) saveQuestion.text = "";
        if (nameField != null) nameField.text = EditorSession.FilePath is { } p ? LevelFiles.NameOf(p) : "";
        saveCard?.SetActive(true);
    }

    public void ConfirmSave() => Save();

    /// <summary>
    /// Returns true only when the file was written. A bad name, an unanswered question about
    /// replacing a level and a failed write return false with the card still open and the reason on
    /// it.
    /// </summary>
    bool Save()
    {
        string name = LevelFiles.CleanName(nameField?.text ?? "");
        if (name.Length == 0)
        {
            if (saveQuestion != null) saveQuestion.text = "Type a name: letters, digits, spaces, - and _.";
            return false;
        }
        // Its own name saves to its own file (a file opened with --edit may lie anywhere); a new name under levels/.
        string path = EditorSession.FilePath is { } own && LevelFiles.NameOf(own) == name
            ? own
            : Path.GetFullPath(LevelFiles.PathOf(EditorSession.DataDir, name));
        // Another level of that name is replaced only when the maker says so (a second press of SAVE).
        if (File.Exists(path) && path != EditorSession.FilePath && !overwriteAsked)
        {
            overwriteAsked = true;
            if (saveQuestion != null) saveQuestion.text = "A level named " + name + " exists. SAVE again to replace it.";
            return false;
        }
        try
        {
            LevelFiles.Save(path, Draft, name, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveQuestion != null) saveQuestion.text = "Not saved: " + e.Message;
            return false;
        }
        // Path and saved draft change only after the write succeeded, so a failed save leaves the
        // level as unsaved as before. They must also precede MarkIfWon, which refuses a draft
        // without a file or with unsaved changes.
        EditorSession.FilePath = path;
        EditorSession.SavedDraft = Draft;
        LevelFiles.DropAutosave(EditorSession.DataDir);
        // Read before CloseCards, which clears the flag.
        bool leave = leaveAfterSave;
        CloseCards();
        Say("Saved as " + name + ".");
        shownVersion = -1;
        // Must come before Leave, which closes the session the mark is made from.
        MarkIfWon();
        if (leave) Leave();
        return true;
    }

    /// <summary>The new-level card's BACK (and Esc over any card).</summary>
    public void BackFromCard()
    {
        if (newCard is { activeSelf: true })
        {
            // With no level behind the card there is nothing to return to, so going back leaves
            // the editor.
            if (EditorSession.History == null) { Leave(); return; }
            newCard.SetActive(false);
            return;
        }
        CloseCards();
    }

    /// <summary>
    /// Asks only when there are unsaved changes.
    /// </summary>
    public void AskLeave()
    {
        if (EditorSession.Dirty) leaveCard?.SetActive(true);
        else Leave();
    }

    public void SaveThenLeave()
    {
        leaveCard?.SetActive(false);
        // The flag is set after the save card opens and holds until the save succeeds or the cards
        // are closed, so a refused name does not lose the wish to leave.
        AskSave();
        leaveAfterSave = true;
    }

    public void Leave()
    {
        // A deliberate exit removes the autosave; otherwise the next start would offer to restore
        // work the maker chose to leave.
        LevelFiles.DropAutosave(EditorSession.DataDir);
        EditorSession.Close();
        CloseCards();
        world.Scenes.Load(SceneNames.Menu);
    }

    public void CloseCards()
    {
        saveCard?.SetActive(false);
        leaveCard?.SetActive(false);
        leaveAfterSave = false;
    }

    static void Autosave()
    {
        // A failure is logged and editing goes on; the autosave is a spare copy, not the maker's
        // file.
        try { LevelFiles.Autosave(EditorSession.DataDir, Draft); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("autosave failed: " + e.Message); }
    }

    public void RestoreAutosave()
    {
        restoreCard?.SetActive(false);
        var draft = LevelFiles.LeftAutosave(EditorSession.DataDir);
        // The autosave is read again here, so it may turn out to be gone; the maker then gets the
        // new-level card.
        if (draft == null)
        {
            OpenNewCard();
            return;
        }
        EditorSession.Open(draft, null);
        // Restored, not saved: leaving still asks.
        EditorSession.SavedDraft = null;
        Changed();
    }

    public void DiscardAutosave()
    {
        restoreCard?.SetActive(false);
        LevelFiles.DropAutosave(EditorSession.DataDir);
        OpenNewCard();
    }

    // ------------------------------------------------------------------ new level

    void OpenNewCard()
    {
        var folder = LevelFiles.Folder(EditorSession.DataDir);
        try
        {
            ownLevels = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + LevelFiles.Extension) : [];
            // The directory listing has no guaranteed order, so it is sorted to keep the choices
            // in a steady sequence.
            Array.Sort(ownLevels, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ownLevels = []; }
        newCard?.SetActive(true);
        ShowNewCard();
    }

    public void ResizeNew(int width, int depth)
    {
        newWidth = Math.Clamp(newWidth + width, LevelDraft.MinSize, LevelDraft.MaxSize);
        newDepth = Math.Clamp(newDepth + depth, LevelDraft.MinSize, LevelDraft.MaxSize);
        // The size applies to an empty level alone, so changing it switches the choice away from
        // any copy.
        source = 0;
        ShowNewCard();
    }

    public void NextSource(int step)
    {
        int count = 1 + LevelLibrary.LevelCount + ownLevels.Length;
        // The remainder of a negative number is negative in C#, hence the added count. With 13
        // shipped levels and 2 of the player's, count is 16, and a step back from 0 gives (-1 +
        // 16) % 16 = 15, the last of the player's.
        source = ((source + step) % count + count) % count;
        ShowNewCard();
    }

    void ShowNewCard()
    {
        if (newText == null || newFrom == null) return;
        // With 13 shipped levels, source 14 is the player's first file: 14 - 1 - 13 = 0.
        newFrom.text = source == 0 ? "empty"
            : source <= LevelLibrary.LevelCount ? "a copy of Level " + source.ToString(CultureInfo.InvariantCulture)
            : "a copy of " + LevelFiles.NameOf(ownLevels[source - 1 - LevelLibrary.LevelCount]);
        newText.text = "width " + newWidth.ToString(CultureInfo.InvariantCulture) + ", depth " + newDepth.ToString(CultureInfo.InvariantCulture);
    }

    public void CreateNew()
    {
        LevelDraft draft;
        try
        {
            // Uses the same three ranges as ShowNewCard, so the card's words and the level created
            // agree.
            draft = source == 0 ? LevelDraft.New(newWidth, newDepth)
                : source <= LevelLibrary.LevelCount ? LevelDraft.From(new LevelLibrary().Get(source))
                : LevelFiles.Load(ownLevels[source - 1 - LevelLibrary.LevelCount]);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            // The card stays open on failure, so another source can be chosen.
            Say(e.Message);
            return;
        }
        // A copy is a new level: saving it asks for a name of its own.
        EditorSession.Open(draft, null);
        newCard?.SetActive(false);
        Changed();
    }

    // ------------------------------------------------------------------ drawing

    void BuildOverlay()
    {
        if (overlay == null) return;
        // An inner size of n has n + 2 cells with the walls and n + 3 edges, in two directions. A
        // level 6 wide needs 9 vertical lines.
        for (int i = 0; i < 2 * (LevelParser.MaxInteriorSize + 3); i++) gridLines.Add(OverlayImage("grid", new Color(1, 1, 1, 0.35f)));
        for (int i = 0; i < MaxDots; i++) dots.Add(OverlayImage("dot", new Color(1f, 0.85f, 0.2f, 0.9f), ImageShape.Circle));
        // One numbered disc for each waypoint a route may have. The list holds the text, whose
        // parent is the disc, so showing or moving a number goes through the parent.
        for (int i = 0; i < LevelParser.MaxWaypoints; i++)
        {
            var go = world.CreateObject("number", overlay.transform);
            go.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(28, 28), new Vector2(0.5f, 0.5f));
            var back = go.AddComponent<Image>();
            back.shape = ImageShape.Circle;
            back.color = UiKit.Ink;
            back.raycastTarget = false;
            var label = UiKit.Caption(world, go, "n", "", 18f, UiKit.Gold);
            numbers.Add(label);
            go.SetActive(false);
        }
        // The key and the door under a brick are hidden in the game's look; the editor marks where they lie.
        hiddenKey = OverlayImage("hiddenKey", UiKit.Gold, ImageShape.Icon);
        hiddenKey.icon = IconNames.Key;
        hiddenDoor = OverlayImage("hiddenDoor", Color.white, ImageShape.Icon);
        hiddenDoor.icon = IconNames.Door;
        for (int i = 0; i < MaxProblemMarks; i++) problemImages.Add(OverlayImage("problem", ProblemShade));
        selectedImage = OverlayImage("selected", new Color(0.3f, 0.8f, 1f, 0.4f));
        cursorImage = OverlayImage("cursor", new Color(1f, 1f, 1f, 0.3f));
    }

    /// <summary>
    /// Needs the overlay to exist; BuildOverlay checks that before its first call. The image starts
    /// hidden and takes no pointer hits, so it cannot become the pressed object.
    /// </summary>
    Image OverlayImage(string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var go = world.CreateObject(name, overlay!.transform);
        go.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.raycastTarget = false;
        go.SetActive(false);
        return image;
    }

    /// <summary>
    /// Places an image inside the overlay and also shows it, so callers hide first and put back
    /// what they need.
    /// </summary>
    static void Put(Image image, Vector2 at, Vector2 size)
    {
        var rect = image.gameObject.GetComponent<UIRect>()!;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        image.gameObject.SetActive(true);
    }

    /// <summary>
    /// Measured from the map's top left corner, with y growing downward like the rows. With cells
    /// of 40, cell (3,2) starts at (120,80) and its centre is (140,100).
    /// </summary>
    Vector2 CellCorner(MapCell cell) => new(cell.Column * cellSize, cell.Row * cellSize);

    Vector2 CellCentre(MapCell cell) => CellCorner(cell) + new Vector2(cellSize * 0.5f);

    /// <summary>After a change (and on open): redraw the level, the overlay and the panels, and check the level.</summary>
    void Changed()
    {
        // Recorded first, so the next Update does not redraw the same version again.
        shownVersion = History.Version;
        var draft = Draft;
        if (EditorSession.Selected >= draft.Enemies.Length) EditorSession.Selected = -1;
        // A pasted, undone or newly opened level may be smaller than the last, which would leave
        // the cursor outside it.
        EditorSession.Cursor = new MapCell(Math.Clamp(EditorSession.Cursor.Column, 0, draft.Columns - 1), Math.Clamp(EditorSession.Cursor.Row, 0, draft.Rows - 1));
        // Must run before the drawing below, since the marks, the routes and the cursor are placed
        // with the cell size it sets.
        Frame(draft);
        BuildPreview(draft);
        var found = checker.Check(draft);
        ShowProblems(found);
        ShowRoutes(draft);
        ShowFields(draft);
        ShowCursor();
        if (title != null)
        {
            string name = EditorSession.FilePath is { } p ? LevelFiles.NameOf(p) : "new level";
            title.text = "EDITOR  " + name + (EditorSession.Dirty ? " *" : "") + "   " + draft.Width.ToString(CultureInfo.InvariantCulture) + "x"
                + draft.Depth.ToString(CultureInfo.InvariantCulture) + " " + draft.Theme.ToString().ToLowerInvariant()
                + "   tool: " + Tools[EditorSession.Tool].Caption + (routeMode ? "  (route)" : "");
        }
    }

    /// <summary>The map fills the map area at a whole cell size; the top view's camera matches it exactly.</summary>
    void Frame(LevelDraft draft)
    {
        var area = EditorScene.MapArea;
        // Rounded down so that both directions fit and cells stay a whole size. An area of 800 by
        // 600 with 8 by 8 cells gives min(100, 75) = 75; the map is then 600 square and starts 100
        // in from the left.
        cellSize = MathF.Floor(MathF.Min(area.width / draft.Columns, area.height / draft.Rows));
        var mapSize = new Vector2(draft.Columns, draft.Rows) * cellSize;
        mapOrigin = area.min + (area.size - mapSize) * 0.5f;
        // The overlay's cells start where the map's do.
        if (overlay?.GetComponent<UIRect>() is { } rect)
        {
            rect.anchoredPosition = mapOrigin;
            rect.sizeDelta = mapSize;
        }
        if (camera == null) return;
        var canvas = UIScreen.CanvasRect(world);
        // The floor's centre in the world, and where the map's centre should appear on the canvas.
        var first = World(draft, new MapCell(0, 0));
        var last = World(draft, new MapCell(draft.Columns - 1, draft.Rows - 1));
        var centre = (first + last) * 0.5f;
        var onCanvas = mapOrigin + mapSize * 0.5f;
        var ct = camera.transform;
        if (EditorSession.InGameView)
        {
            camera.orthographic = false;
            camera.fieldOfView = GameScenes.CameraFieldOfView;
            // Distance grows with the larger side, rows counting for less because the tilt
            // foreshortens them. For 8 by 8 cells this is 8 * 0.95 + 2 = 9.6, and the camera
            // stands 9.6 * 1.35 = 12.96 from the centre.
            float reach = MathF.Max(draft.Columns, draft.Rows * 0.8f) * 0.95f + 2f;
            float pitch = GameScenes.CameraPitch * MathF.PI / 180f;
            ct.position = centre + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * reach * 1.35f;
            ct.rotation = GameScenes.LookDown(GameScenes.CameraPitch);
            return;
        }
        camera.orthographic = true;
        float aspect = canvas.width / canvas.height;
        // The renderer widens the view of a window narrower than 16:9; the size is set so the result is this one.
        camera.orthographicSize = canvas.height * 0.5f / cellSize / MathF.Max(1f, 16f / 9f / aspect);
        // The camera moves opposite to the map's offset from the canvas centre. With a canvas 1920
        // wide, cells of 60 and the map's centre at 900, it moves (960 - 900) / 60 = 1 unit right,
        // so the map appears one cell left of the middle.
        var shift = new Vector3((canvas.width * 0.5f - onCanvas.X) / cellSize, 0, (onCanvas.Y - canvas.height * 0.5f) / cellSize);
        ct.position = centre + shift + new Vector3(0, 40f, 0);
        // Looks straight down with +Z up on the screen, so row 0, which has the largest z, is at
        // the top as on the overlay.
        ct.rotation = VirtualCamera.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    /// <summary>
    /// Puts the start cell at x = 0 and z = BottomZ for every size. The integer division must match
    /// LevelDraft.Start: at width 6 the start column is 1 + 5 / 2 = 3, and 3 - 1 - 2 = 0.
    /// </summary>
    static Vector3 World(LevelDraft draft, MapCell cell, float y = 0) =>
        new(cell.Column - 1 - (draft.Width - 1) / 2, y, draft.Depth + LevelDescription.BottomZ - cell.Row);

    void BuildPreview(LevelDraft draft)
    {
        // The preview is rebuilt whole on each change; without this the old level's objects would
        // stay under the new ones.
        if (preview != null) world.Destroy(preview);
        using var _ = world.Batch();
        preview = world.CreateObject("EditorLevel");
        var t = preview.transform;
        var theme = LevelTheme.Of(draft.Theme);
        RenderScene.Of(world).background = theme.Background;
        if (camera != null) camera.backgroundColor = theme.Background.ToVector4();
        // The under-brick kind is passed twice so that Find skips an uncovered key, which has its
        // own model below.
        ShowHidden(hiddenKey, draft.Find(CellKind.KeyUnderBrick, CellKind.KeyUnderBrick));
        ShowHidden(hiddenDoor, draft.Find(CellKind.DoorUnderBrick, CellKind.DoorUnderBrick));
        var floor = world.CreateObject("Floor", t);
        // The floor is a single mesh centred between the two opposite corner cells.
        floor.transform.localPosition = (World(draft, new MapCell(0, 0)) + World(draft, new MapCell(draft.Columns - 1, draft.Rows - 1))) * 0.5f;
        var fr = floor.AddComponent<MeshRenderer>();
        fr.mesh = LevelLook.Floor(draft.Columns, draft.Rows, theme);
        fr.sharedMaterial = ModelKit.VertexColored;
        var wallMaterial = LevelLook.WallMaterial(theme);
        var brickMaterial = LevelLook.BrickMaterial(theme);
        for (int r = 0; r < draft.Rows; r++)
        {
            for (int c = 0; c < draft.Columns; c++)
            {
                var cell = new MapCell(c, r);
                var kind = draft[cell];
                // Blocks are raised by half their height to rest on the floor level.
                if (kind.IsWall()) Block(t, "Wall", World(draft, cell, LevelLook.BlockHeight * 0.5f), LevelLook.WallRun(1, false), wallMaterial);
                else if (kind.HasBrick()) Block(t, "Brick", World(draft, cell, LevelLook.BlockHeight * 0.5f), LevelLook.BrickMesh, brickMaterial);
                if (kind is CellKind.Key) GameModels.Key(world, t).transform.localPosition = World(draft, cell);
                // The pattern binds before the &&, so the brick test applies to both door kinds
                // and a door under a brick gets no model; the overlay's icon marks it instead.
                if (kind is CellKind.Door or CellKind.DoorUnderBrick && !kind.HasBrick()) GameModels.Door(world, open: true, t).transform.localPosition = World(draft, cell);
                if (kind is CellKind.Start) GameModels.Player(world, 0, t).transform.localPosition = World(draft, cell);
            }
        }
        foreach (var e in draft.Enemies)
        {
            var model = GameModels.Enemy(world, LevelTemplates.LookOf(e), t);
            model.transform.localPosition = World(draft, e.Cell);
            float heading = e switch
            {
                CactusEnemy cactus => cactus.Heading,
                PenguinEnemy penguin => penguin.IsTurnRight ? 90 : 180,
                FlyingEnemy flyer => flyer.IsTurnright ? 90 : 0,
                _ => 180,
            };
            model.transform.localRotation = Heading.ToRotation(heading);
        }
    }

    void ShowHidden(Image? marker, MapCell? cell)
    {
        if (marker == null) return;
        // A margin of 0.2 and a size of 0.6 centre the icon in its cell: with cells of 50 it
        // starts 10 in and is 30 wide.
        if (cell is { } at && !EditorSession.InGameView) Put(marker, CellCorner(at) + new Vector2(cellSize * 0.2f), new Vector2(cellSize * 0.6f));
        else marker.gameObject.SetActive(false);
    }

    void Block(Transform parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>Every problem in words, warnings marked as such, and each one's cell shaded (red, a warning's yellow).</summary>
    void ShowProblems(IReadOnlyList<LevelProblem> found)
    {
        foreach (var image in problemImages) image.gameObject.SetActive(false);
        if (problems == null) return;
        if (found.Count == 0)
        {
            problems.text = "No problems: playable.";
            return;
        }
        var sb = new StringBuilder("Problems:\n");
        int mark = 0;
        foreach (var p in found)
        {
            Wrapped(sb, "- " + (p.Warning ? "warning: " : "") + p.Message);
            // The words are already added at this point, so a problem without a cell, or past the
            // last free mark, is still listed.
            if (p.Cell is not { } cell || EditorSession.InGameView || mark >= problemImages.Count) continue;
            var image = problemImages[mark++];
            image.color = p.Warning ? WarningShade : ProblemShade;
            Put(image, CellCorner(cell), new Vector2(cellSize));
        }
        problems.text = sb.ToString();
    }

    // The problem list's labels do not wrap: about this many characters fit its width at its size.
    const int ProblemLineChars = 26;

    /// <summary>A problem in lines that fit the list, broken between words, the lines after the first indented.</summary>
    static void Wrapped(StringBuilder sb, string text)
    {
        int line = 0;
        foreach (var word in text.Split(' '))
        {
            // The 1 is the space before the word. At 20 characters a word of 5 makes 26 and fits,
            // while a word of 6 makes 27 and moves to the next line. A word longer than the limit
            // is not split.
            if (line > 0 && line + 1 + word.Length > ProblemLineChars)
            {
                sb.Append("\n  ");
                // The new line already holds its two-space indent.
                line = 2;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }
            sb.Append(word);
            line += word.Length;
        }
        sb.Append('\n');
    }

    void ShowRoutes(LevelDraft draft)
    {
        foreach (var d in dots) d.gameObject.SetActive(false);
        // The disc is the text's parent, so hiding the parent hides both.
        foreach (var n in numbers) n.transform.parent!.gameObject.SetActive(false);
        foreach (var g in gridLines) g.gameObject.SetActive(false);
        selectedImage?.gameObject.SetActive(false);
        if (EditorSession.InGameView) return;
        // The grid: a line on every cell edge.
        int line = 0;
        // Lines are 2 thick and start 1 before the edge, which centres them on it. The running
        // index carries on into the rows, so both directions share one pool.
        for (int c = 0; c <= draft.Columns && line < gridLines.Count; c++) Put(gridLines[line++], new Vector2(c * cellSize - 1, 0), new Vector2(2, draft.Rows * cellSize));
        for (int r = 0; r <= draft.Rows && line < gridLines.Count; r++) Put(gridLines[line++], new Vector2(0, r * cellSize - 1), new Vector2(draft.Columns * cellSize, 2));

        int s = EditorSession.Selected;
        if (s < 0 || s >= draft.Enemies.Length) return;
        var enemy = draft.Enemies[s];
        if (selectedImage != null) Put(selectedImage, CellCorner(enemy.Cell), new Vector2(cellSize));
        // Enemies that do not walk get an empty span, and the loop below draws nothing for them.
        ReadOnlySpan<MapCell> route = enemy switch
        {
            WalkingEnemy w => w.Points.AsSpan(),
            _ => default,
        };
        // Index of the next free dot; Dots returns where it stopped, so each leg continues in the
        // pool after the one before.
        int dot = 0;
        if (enemy is FlyingEnemy f)
        {
            dot = Dots(f.Target1, f.Target2, dot);
            Number(0, f.Target1, "1");
            Number(1, f.Target2, "2");
            return;
        }
        for (int i = 0; i < route.Length; i++)
        {
            if (i > 0) dot = Dots(route[i - 1], route[i], dot);
            Number(i, route[i], (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    int Dots(MapCell from, MapCell to, int dot)
    {
        var a = CellCentre(from);
        var b = CellCentre(to);
        // About one dot every 8 units: centres 50 apart give 6 steps and 7 dots. At least one step
        // is kept, because two points on the same cell would otherwise divide zero by zero.
        int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 8f));
        for (int k = 0; k <= steps && dot < dots.Count; k++)
            Put(dots[dot++], Vector2.Lerp(a, b, k / (float)steps) - new Vector2(3), new Vector2(6));
        return dot;
    }

    void Number(int index, MapCell at, string text)
    {
        // A route longer than the pool shows its first numbers and leaves out the rest.
        if (index >= numbers.Count) return;
        numbers[index].text = text;
        var go = numbers[index].transform.parent!.gameObject;
        // Set a quarter cell up and to the right of the centre, which keeps the number off the
        // middle of the dotted line's end.
        go.GetComponent<UIRect>()!.anchoredPosition = CellCentre(at) + new Vector2(cellSize * 0.25f, -cellSize * 0.25f);
        go.SetActive(true);
    }

    void ShowFields(LevelDraft draft)
    {
        if (fields == null) return;
        int s = EditorSession.Selected;
        if (s < 0 || s >= draft.Enemies.Length)
        {
            // With nothing selected the panel gives a hint for the enemy tools and stays empty for
            // the paint tools.
            fields.text = EditorSession.Tool >= PaintTools ? "Click a cell to place the enemy, or an enemy to pick it." : "";
            return;
        }
        var enemy = draft.Enemies[s];
        var list = EnemyFields.For(enemy.Kind);
        var sb = new StringBuilder();
        sb.Append(enemy.Kind.ToString().ToLowerInvariant()).Append(" at ").Append(enemy.Cell.ToString()).Append('\n');
        for (int i = 0; i < list.Length; i++)
            sb.Append(i == field % list.Length ? "> " : "   ").Append(list[i].Name).Append(": ").Append(list[i].Show(enemy)).Append('\n');
        fields.text = sb.ToString();
    }

    /// <summary>
    /// Also called on its own by Update when just the cursor moved, which spares rebuilding the
    /// level. Recording the cursor first stops Update from calling again, even without a cursor
    /// image.
    /// </summary>
    void ShowCursor()
    {
        shownCursor = EditorSession.Cursor;
        if (cursorImage == null) return;
        if (EditorSession.InGameView) cursorImage.gameObject.SetActive(false);
        else Put(cursorImage, CellCorner(shownCursor), new Vector2(cellSize));
    }
}
