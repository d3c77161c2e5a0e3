/*
 * Wires the level editor's screen together and reports its state, while the level itself stays in
 * EditorSession and the buttons only call methods of one LevelEditor. Register hands the world a
 * builder for the scene and gives the state dump a writer for its "editor" section. When the scene
 * is built, Build creates the LevelEditor first, fills its references as each control is made, and
 * attaches it to an object at the very end. The dialog cards come from helpers that return them
 * hidden, so the editor holds them ready to show.
 */
using System.Numerics;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Content.Templates;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Editor;

/// <summary>
/// The level editor's scene: the map drawn with the game's own models from above, a grid and the cell cursor
/// over it, the tools and the enemy palette on the right, the live check's problems and the selected enemy's
/// fields on the left. Buttons are named after what they do, so scripts click them by name.
/// </summary>
public static class EditorScene
{
    public const string Name = SceneNames.Editor;

    /// <summary>The canvas area the map is drawn in: left of the tool panel, right of the problem list, clear of the banner.</summary>
    public static readonly Rect MapArea = new(290, 80, 1280 - 290 - 350, 720 - 80 - 110);

    /// <summary>
    /// Build is only handed over here and runs when the scene is built. The dump writer ignores its
    /// second argument because what it reports comes from the static EditorSession, not from a
    /// world.
    /// </summary>
    public static void Register(World world, StateDump dump)
    {
        world.Scenes.Register(Name, Build);
        dump.Register("editor", static (w, _) => WriteDump(w));
    }

    /// <summary>The level being edited as its file would read (without the header), where undo stands, and the check's problems.</summary>
    static void WriteDump(System.Text.Json.Utf8JsonWriter w)
    {
        // "open" is written in either case, so a reader can test it first; the other properties
        // exist only while a history is open.
        w.WriteStartObject();
        var history = EditorSession.History;
        w.WriteBoolean("open", history != null);
        if (history != null)
        {
            // A level never saved has a null path, which the JSON writer puts out as null rather
            // than leaving the property out.
            w.WriteString("file", EditorSession.FilePath);
            w.WriteBoolean("unsaved", EditorSession.Dirty);
            w.WriteBoolean("canUndo", history.CanUndo);
            w.WriteBoolean("canRedo", history.CanRedo);
            w.WriteString("text", LevelWriter.Write(history.Current));
            w.WriteStartArray("problems");
            // The check runs again here on the current draft instead of being read from the panel.
            // A problem with a cell gets the cell as a prefix, one without stands as its bare
            // message.
            foreach (var p in ParserLevelChecker.Shared.Check(history.Current)) w.WriteStringValue(p.Cell is { } c ? $"{c}: {p.Message}" : p.Message);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Order matters in here: the camera exists before the editor that refers to it, and the editor
    /// exists before the buttons whose handlers capture it.
    /// </summary>
    static void Build(World world)
    {
        FrontendScenes.EnsureAudioManager(world);
        var scene = RenderScene.Of(world);
        scene.background = Palette.Background;
        scene.light.direction = LevelTheme.LightDirection;
        scene.light.intensity = 0.7f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent(new Camera { orthographic = true, backgroundColor = Palette.Background.ToVector4(), farClipPlane = 200f });

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        // Made with plain new and not yet attached to an object, so the handlers below can bind to
        // this instance while its fields are still being filled.
        var editor = new LevelEditor { camera = camera };

        var top = Element(world, canvas, "title", new Vector2(0, 0), new Vector2(24, 16), new Vector2(900, 50), new Vector2(0, 0));
        editor.title = Label(top, "EDITOR", 34f, Gold, TextAlignment.MiddleLeft, outline: true);

        // The overlay takes its place and size from MapArea, so a change to that rectangle moves
        // the overlay with it.
        var overlay = Element(world, canvas, "map", new Vector2(0, 0), MapArea.min, MapArea.size, new Vector2(0, 0));
        editor.overlay = overlay;

        // Left: the live check and the selected enemy's fields.
        var left = Element(world, canvas, "checkPanel", new Vector2(0, 0), new Vector2(16, 80), new Vector2(260, 530), new Vector2(0, 0));
        HudPlate(world, left, 18f);
        editor.problems = Label(Element(world, left, "problems", new Vector2(0, 0), new Vector2(12, 10), new Vector2(236, 200), new Vector2(0, 0)),
            "", 18f, Color.white, TextAlignment.UpperLeft);
        editor.problems.bold = false;
        // The texts and buttons are stacked by hand: problems fill 10 to 210, fields 220 to 480,
        // and the buttons start at 482 and end at 520 in a panel 530 high. Making one taller means
        // moving those under it.
        editor.fields = Label(Element(world, left, "fields", new Vector2(0, 0), new Vector2(12, 220), new Vector2(236, 260), new Vector2(0, 0)),
            "", 18f, Gold, TextAlignment.UpperLeft);
        editor.fields.bold = false;
        SmallButton(world, left, "FieldDown", new Vector2(12, 482), new Vector2(56, 38), Purple, "-", () => editor.StepField(-1));
        SmallButton(world, left, "FieldUp", new Vector2(76, 482), new Vector2(56, 38), Purple, "+", () => editor.StepField(1));
        SmallButton(world, left, "FieldNext", new Vector2(140, 482), new Vector2(108, 38), Purple, "NEXT", editor.NextField);

        // Right: paint tools, the enemy palette, then what acts on the whole level.
        var right = Element(world, canvas, "tools", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(330, 594), new Vector2(1, 0));
        // The panel's height is fixed while the button rows follow from the tool count. With the
        // ten actions below, seven rows of tools still fit (the last button ends at 564 of 594);
        // an eighth would push it to 610.
        HudPlate(world, right, 18f);
        for (int i = 0; i < LevelEditor.Tools.Length; i++)
        {
            // A for loop has one variable shared by its passes, so a handler capturing i would see
            // its final value; the copy gives each button its own index.
            int tool = i;
            var (name, caption, _) = LevelEditor.Tools[i];
            // Two columns, filled left to right: i = 3 gives column 1, row 1, at (168, 56).
            var at = new Vector2(10 + i % 2 * 158, 10 + i / 2 * 46);
            SmallButton(world, right, name, at, new Vector2(152, 40), i < 5 ? Orange : Pink, caption, () => editor.ChooseTool(tool));
        }
        // Rounds up, so an odd last tool still takes a whole row: 7 tools give 4 rows, and the
        // actions start on the next.
        int row = (LevelEditor.Tools.Length + 1) / 2;
        (string Name, string Caption, Action Act)[] actions =
        [
            ("Route", "ROUTE", editor.ToggleRoute),
            ("MoveEnemy", "MOVE", editor.MoveSelected),
            ("DeleteEnemy", "DELETE", editor.DeleteSelected),
            ("Theme", "THEME", editor.NextTheme),
            ("Undo", "UNDO", editor.Undo),
            ("Redo", "REDO", editor.Redo),
            ("ToggleView", "VIEW", editor.ToggleView),
            ("PlayTest", "PLAY TEST", editor.StartPlayTest),
            ("Save", "SAVE", editor.AskSave),
            ("Leave", "BACK", editor.AskLeave),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            // Unlike the tool index above, act is declared inside the loop body and is new on each
            // pass, so it can be handed on as it is.
            var (name, caption, act) = actions[i];
            var at = new Vector2(10 + i % 2 * 158, 10 + (row + i / 2) * 46 + 8);
            // The colour goes by position in the list: 0 to 3 purple, 4 to 6 blue, the rest green.
            // Inserting or reordering an action shifts these groups.
            SmallButton(world, right, name, at, new Vector2(152, 40), i < 4 ? Purple : i < 7 ? Blue : Green, caption, act);
        }

        var status = Element(world, canvas, "status", new Vector2(0, 1), new Vector2(290, -76), new Vector2(970, 30), new Vector2(0, 1));
        editor.status = Label(status, "", 20f, Color.white, TextAlignment.MiddleLeft, outline: true);

        editor.newCard = NewLevelCard(world, canvas, editor);
        // nameField and saveQuestion are passed by out, so they have to stay fields of
        // LevelEditor; a property can't be passed that way.
        editor.saveCard = SaveCard(world, canvas, editor, out editor.nameField, out editor.saveQuestion);
        editor.leaveCard = Question(world, canvas, "leaveCard", "Save the changes first?",
            [("LeaveSave", "SAVE", Green, editor.SaveThenLeave), ("LeaveDiscard", "DISCARD", Pink, editor.Leave), ("LeaveCancel", "CANCEL", Purple, editor.CloseCards)]);
        editor.restoreCard = Question(world, canvas, "restoreCard", "A level was left unsaved. Restore it?",
            [("Restore", "RESTORE", Green, editor.RestoreAutosave), ("RestoreDiscard", "DISCARD", Pink, editor.DiscardAutosave)]);

        // Attached last, so the component has its camera, labels and cards by the time the world
        // knows it.
        world.CreateObject("LevelEditor").AddComponent(editor);
    }

    static Button SmallButton(World world, GameObject parent, string name, Vector2 at, Vector2 size, Color color, string caption, Action act) =>
        UiKit.Button(world, parent, name, new Vector2(0, 0), at, size, color, caption, null, act, new Vector2(0, 0), 22f);

    /// <summary>
    /// Modal yields two objects: contents go on the card, while the panel is what gets hidden and
    /// returned, so showing the panel brings up the whole dialog.
    /// </summary>
    static GameObject NewLevelCard(World world, GameObject canvas, LevelEditor editor)
    {
        var card = Modal(world, canvas, "newCard", new Vector2(620, 420), "NEW LEVEL", out var panel);
        editor.newText = Label(Element(world, card, "newText", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 60), new Vector2(0.5f, 0)), "", 28f, Ink);
        editor.newFrom = Label(Element(world, card, "newFrom", new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(560, 60), new Vector2(0.5f, 0)), "", 28f, Ink);
        var centre = new Vector2(0.5f, 0);
        (string, string, Action, float, float)[] rows =
        [
            ("WidthDown", "-", () => editor.ResizeNew(-1, 0), -250, 250),
            ("WidthUp", "+", () => editor.ResizeNew(1, 0), -170, 250),
            ("DepthDown", "-", () => editor.ResizeNew(0, -1), 90, 250),
            ("DepthUp", "+", () => editor.ResizeNew(0, 1), 170, 250),
            ("SourceBack", "<", () => editor.NextSource(-1), -250, 300),
            ("SourceNext", ">", () => editor.NextSource(1), 170, 300),
        ];
        // The 40 added to x centres the pairs: -250, -170, 90 and 170 become -210, -130, 130 and
        // 210, even on both sides of the middle.
        foreach (var (name, caption, act, x, y) in rows)
            UiKit.Button(world, card, name, centre, new Vector2(x + 40, y), new Vector2(70, 42), Purple, caption, null, act, new Vector2(0.5f, 0), 26f);
        var create = UiKit.Button(world, card, "CreateLevel", new Vector2(0.5f, 1), new Vector2(-130, -20), new Vector2(240, 60), Green, "CREATE", null, editor.CreateNew, new Vector2(0.5f, 1), 30f);
        UiKit.BackButton(world, card, "CloseNewCard", new Vector2(130, -20), new Vector2(240, 60), editor.BackFromCard);
        // Relies on Modal having put a UIPanel on the panel; without one this line throws.
        panel.GetComponent<UIPanel>()!.firstSelected = create;
        panel.SetActive(false);
        return panel;
    }

    static GameObject SaveCard(World world, GameObject canvas, LevelEditor editor, out InputField field, out Text question)
    {
        var card = Modal(world, canvas, "saveCard", new Vector2(620, 380), "SAVE", out var panel);
        var box = Element(world, card, "LevelName", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 60), new Vector2(0.5f, 0));
        Rounded(box, Color.white, 16f);
        // Typed text and placeholder fill the same box with the same inset, so the hint sits
        // exactly where typing will appear.
        var text = Label(Fill(world, box, "Text", 10f), "", 30f, Ink, TextAlignment.MiddleLeft);
        text.bold = false;
        var placeholder = Fill(world, box, "Placeholder", 10f);
        Label(placeholder, "the level's name", 30f, new Color(0.55f, 0.5f, 0.6f), TextAlignment.MiddleLeft).bold = false;
        field = box.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = LevelFiles.MaxNameLength;
        question = Label(Element(world, card, "saveQuestion", new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(560, 70), new Vector2(0.5f, 0)), "", 22f, DeepPink);
        UiKit.Button(world, card, "SaveConfirm", new Vector2(0.5f, 1), new Vector2(-130, -24), new Vector2(220, 60), Green, "SAVE", null, editor.ConfirmSave, new Vector2(0.5f, 1), 28f);
        UiKit.Button(world, card, "SaveCancel", new Vector2(0.5f, 1), new Vector2(130, -24), new Vector2(220, 60), Purple, "CANCEL", null, editor.CloseCards, new Vector2(0.5f, 1), 28f);
        // The name field is selected first here, not a button as on the other cards.
        panel.GetComponent<UIPanel>()!.firstSelected = field;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The order of the answers counts: they run left to right, and the first is the one selected
    /// when the card opens.
    /// </summary>
    static GameObject Question(World world, GameObject canvas, string name, string words, (string Name, string Caption, Color Color, Action Act)[] answers)
    {
        var card = Modal(world, canvas, name, new Vector2(760, 300), null, out var panel);
        Label(Element(world, card, "question", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 100), new Vector2(0.5f, 0)), words, 32f, Ink);
        // Centres the row for any number of answers, 240 apart: three sit at -240, 0 and 240, two
        // at -120 and 120. Buttons 220 wide leave a gap of 20; in a card 760 wide, a fourth would
        // not fit.
        float x = -(answers.Length - 1) * 120f;
        Button? first = null;
        foreach (var (id, caption, color, act) in answers)
        {
            var b = UiKit.Button(world, card, id, new Vector2(0.5f, 1), new Vector2(x, -30), new Vector2(220, 64), color, caption, null, act, new Vector2(0.5f, 1), 28f);
            first ??= b;
            x += 240f;
        }
        panel.GetComponent<UIPanel>()!.firstSelected = first;
        panel.SetActive(false);
        return panel;
    }
}
