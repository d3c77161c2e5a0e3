using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Tests;

/// <summary>
/// Every screen reached and left with the keyboard alone, and with a gamepad alone: after each press a panel
/// takes the keys and one of its controls has the focus (the highlight the player sees), also after a panel
/// closes, until play starts. Played through the executable's own session, frame by frame.
/// </summary>
[Collection(LevelWin.Name)]
public class InputOnlyWalkTests
{
    // (press, the scene and the panel that navigates after it, the focused control); "" when nothing navigates (play).
    static readonly (string Press, string Scene, string Panel, string Focus)[] Walk =
    [
        ("next", "Menu", "menu", "BombScene"),
        ("next", "Menu", "menu", "OpenLevelSelect"),
        ("next", "Menu", "menu", "QuitGame"),
        ("next", "Menu", "menu", "OpenSetting"),
        ("press", "Menu", "settingUI", "soundSlider"),
        ("next", "Menu", "settingUI", "musicSlider"),
        ("next", "Menu", "settingUI", "OpenDataFolder"),
        ("next", "Menu", "settingUI", "OpenLog"),
        ("next", "Menu", "settingUI", "OpenControlPanel"),
        ("next", "Menu", "settingUI", "CloseSetting"),
        ("next", "Menu", "settingUI", "OpenOptions"),
        ("press", "Menu", "optionsUI", "optShake"),
        ("down", "Menu", "optionsUI", "optFlash"),
        ("down", "Menu", "optionsUI", "optCornering"),
        ("down", "Menu", "optionsUI", "optDanger"),
        ("down", "Menu", "optionsUI", "optFocusPause"),
        ("down", "Menu", "optionsUI", "OpenKeys"),
        ("press", "Menu", "keysUI", "bind.moveUp.1"),
        ("back", "Menu", "optionsUI", "optShake"),
        ("back", "Menu", "settingUI", "soundSlider"),
        ("back", "Menu", "menu", "PlayGame"),
        ("up", "Menu", "menu", "OpenLevelSelect"),
        ("press", "Menu", "levelSelectUI", "level.3"),
        ("back", "Menu", "menu", "PlayGame"),
        ("next", "Menu", "menu", "BombScene"),
        ("press", "BombScene", "shop", "RandomUnlock"),
        ("back", "Menu", "menu", "PlayGame"),
        ("press", "Level", "", ""),
        ("back", "Level", "pauseUI", "ClosePauseUI"),
        ("back", "Level", "", ""),
    ];

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Every_screen_is_reached_and_left_with_one_kind_of_input(string kind)
    {
        var data = Program.DataDir(("CURREN_LEVEL", 3), ("isFirstTime", 0), ("IsControllerRight", 1));
        string Name(string press) => (kind, press) switch
        {
            ("keys", "next") => "key-press tab",
            ("keys", "press") => "key-press enter",
            ("keys", "back") => "key-press escape",
            ("keys", _) => "key-press " + press,
            (_, "next") => "pad-press rb",
            (_, "press") => "pad-press south",
            (_, "back") => "pad-press start",
            _ => "pad-press " + press,
        };
        // A press every 12 frames, scene switches given the time their fade takes.
        const int Start = 400;
        var frames = new int[Walk.Length];
        var script = new System.Text.StringBuilder();
        for (int i = 0, f = Start; i < Walk.Length; i++)
        {
            f += i > 0 && Walk[i - 1].Scene != Walk[i].Scene ? 150 : 12;
            frames[i] = f;
            script.Append(f).Append(' ').Append(Name(Walk[i].Press)).Append('\n');
        }
        AppStart.ResetAll();
        var input = ScriptedInput.Parse("walk", script.ToString());
        var session = GameSession.Create(Options.Parse(["--headless", "--data-dir", data]), GameFolders.Resolve(data), 0, input);
        var world = session.World;
        var seen = new List<string>();
        try
        {
            int frame = 0;
            for (int i = 0; i < Walk.Length; i++)
            {
                // Checked just before the next press (or a moment after the last).
                int until = i + 1 < Walk.Length ? frames[i + 1] - 1 : frames[i] + 60;
                while (frame < until)
                {
                    world.Step(1f / 60f);
                    frame++;
                }
                var ui = world.GetSystem<UISystem>()!;
                seen.Add($"{Walk[i].Press} → {world.Scenes.ActiveScene} {ui.topPanel?.gameObject.name ?? ""} {ui.focused?.gameObject.name ?? ""}");
                Assert.True(kind == "keys" ? ui.InputKinds.Last == InputKind.Keyboard : ui.InputKinds.Last == InputKind.Gamepad, seen[^1]);
            }
        }
        finally
        {
            session.Close();
            Prefs.Store = new MemoryPreferenceStore();
        }
        Assert.Equal(Walk.Select(w => $"{w.Press} → {w.Scene} {w.Panel} {w.Focus}"), seen);
    }
}
