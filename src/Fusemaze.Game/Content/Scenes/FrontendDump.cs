using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// What the front end reports in dumps: "frontend" (the open panels, the shown control layout, the pause flag
/// and the sound table's group volumes) and "tutorial" (whether it runs, which pad buttons are blocked, which
/// hands show, the instruction and the panels).
/// </summary>
static class FrontendDump
{
    public static void Register(StateDump dump)
    {
        dump.Register("frontend", static (w, world) => WriteFrontend(w, world));
        dump.Register("tutorial", static (w, world) => WriteTutorial(w, world));
    }

    static void WriteFrontend(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        w.WriteStartArray("panels");
        var panels = new List<UIPanel>();
        world.FindObjectsOfType(panels);
        foreach (var p in panels.OrderBy(static p => p.gameObject.Id)) w.WriteStringValue(p.gameObject.name);
        w.WriteEndArray();
        // What keys and a pad act on: the top panel and its focused control (null when none).
        var ui = world.GetSystem<UISystem>();
        w.WriteString("navigating", ui?.topPanel?.gameObject.name);
        w.WriteString("focus", ui?.focused?.gameObject.name);

        var config = Config.Of(world);
        w.WritePropertyName("layout");
        if (config == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var (name, go) in new[] { ("controllerRight", config.controllerRight), ("controllerLeft", config.controllerLeft), ("joystick", config.joystick) })
                if (go is { activeSelf: true }) w.WriteStringValue(name);
            w.WriteEndArray();
        }
        w.WriteBoolean("isPauseMenuOpen", Config.isPauseMenuOpen);
        w.WriteBoolean("isFistTimeShowTutorial", Config.isFistTimeShowTutorial);

        if (PlayerNotice.Of(world).Text is { } notice) w.WriteString("notice", notice);
        w.WriteStartObject("volumes");
        WriteGroupVolume(w, world, "music", TypeAudio.Music);
        WriteGroupVolume(w, world, "sfx", TypeAudio.SFX);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The volume of the group's first source in the sound table (a group is always set as a whole).</summary>
    static void WriteGroupVolume(Utf8JsonWriter w, World world, string name, TypeAudio type)
    {
        w.WritePropertyName(name);
        var source = AudioManager.Of(world)?.sounds.FirstOrDefault(s => s.type == type)?.source;
        if (source == null) w.WriteNullValue();
        else StateDump.WriteNumber(w, source.volume);
    }

    static void WriteTutorial(Utf8JsonWriter w, World world)
    {
        var t = TutorialCotroller.Of(world);
        w.WriteStartObject();
        w.WriteBoolean("isShowtutorial", TutorialCotroller.isShowtutorial);
        w.WriteBoolean("onceShowDoorTut", TutorialCotroller.onceShowDoorTut);
        if (t != null)
        {
            w.WriteBoolean("active", t.gameObject.activeSelf);
            Shown(w, "blocked",
                ("Rdpad_DisableUp", t.Rdpad_DisableUp), ("Rdpad_DisableLeft", t.Rdpad_DisableLeft),
                ("Rdpad_DisableDown", t.Rdpad_DisableDown), ("Rdpad_DisableRight", t.Rdpad_DisableRight),
                ("R_DisableSetbomb", t.R_DisableSetbomb),
                ("Ldpad_DisableUp", t.Ldpad_DisableUp), ("Ldpad_DisableLeft", t.Ldpad_DisableLeft),
                ("Ldpad_DisableDown", t.Ldpad_DisableDown), ("Ldpad_DisableRight", t.Ldpad_DisableRight),
                ("L_DisableSetbomb", t.L_DisableSetbomb));
            Shown(w, "hints",
                ("R_upHandMove", t.R_upHandMove), ("R_leftHandMove", t.R_leftHandMove), ("R_downHandMove", t.R_downHandMove),
                ("R_rightHandMove", t.R_rightHandMove), ("R_setBomb", t.R_setBomb),
                ("L_upHandMove", t.L_upHandMove), ("L_leftHandMove", t.L_leftHandMove), ("L_downHandMove", t.L_downHandMove),
                ("L_rightHandMove", t.L_rightHandMove), ("L_setBomb", t.L_setBomb));
            Shown(w, "panels", ("tutorialUI", t.tutorialUI), ("keyTutorialUI", t.keyTutorialUI), ("DoorTutorialUI", t.DoorTutorialUI),
                ("txt_Tutorial", t.txt_Tutorial), ("R_setBombBtn", t.R_setBombBtn), ("L_setBombBtn", t.L_setBombBtn));
            w.WriteString("text", t.txt_Tutorial?.GetComponent<ITextLabel>()?.text ?? "");
            w.WritePropertyName("durationAnimate");
            StateDump.WriteNumber(w, t.durationAnimate);
        }
        w.WriteEndObject();
    }

    /// <summary>The names of the objects shown (own active flag set), in the order given.</summary>
    static void Shown(Utf8JsonWriter w, string property, params (string name, GameObject? go)[] objects)
    {
        w.WriteStartArray(property);
        foreach (var (name, go) in objects)
            if (go is { activeSelf: true }) w.WriteStringValue(name);
        w.WriteEndArray();
    }
}
