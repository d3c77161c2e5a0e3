using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Level;

namespace Fusemaze.Tests;

/// <summary>
/// Every screen reached and left with the keyboard alone, and with a gamepad alone: after each press a panel
/// takes the keys and one of its controls has the focus (the highlight the player sees); a panel that closes gives
/// the focus back to the control that opened it. The menus, the shops, the pause menu, the win and lose panels, the
/// ad cards and the rating prompt with its feedback form. Played through the executable's own session, frame by frame.
/// </summary>
[Collection(LevelWin.Name)]
public class InputOnlyWalkTests
{
    // (press, the scene and the panel that navigates after it, the focused control); "" when nothing navigates (play).
    static readonly (string Press, string Scene, string Panel, string Focus)[] Walk =
    [
        ("next", "Menu", "menu", "BombScene"),
        ("next", "Menu", "menu", "QuitGame"),
        ("next", "Menu", "menu", "OpenSetting"),
        ("press", "Menu", "settingUI", "soundSlider"),
        ("next", "Menu", "settingUI", "musicSlider"),
        ("next", "Menu", "settingUI", "masterSlider"),
        ("next", "Menu", "settingUI", "optLanguage"),
        ("next", "Menu", "settingUI", "OpenGraphics"),
        ("next", "Menu", "settingUI", "OpenAccessibility"),
        ("next", "Menu", "settingUI", "OpenControlPanel"),
        ("next", "Menu", "settingUI", "OpenOptions"),
        ("press", "Menu", "optionsUI", "optShake"),
        ("down", "Menu", "optionsUI", "optFlash"),
        ("down", "Menu", "optionsUI", "optCornering"),
        ("down", "Menu", "optionsUI", "optDanger"),
        ("down", "Menu", "optionsUI", "optFocusPause"),
        ("down", "Menu", "optionsUI", "OpenKeys"),
        ("press", "Menu", "keysUI", "bind.moveUp.1"),
        ("down", "Menu", "keysUI", "bind.moveDown.1"),
        ("right", "Menu", "keysUI", "bind.moveDown.2"),
        ("right", "Menu", "keysUI", "pad.moveDown"), // the PAD column
        ("press", "Menu", "padCaptureUI", ""), // waits for a pad button
        ("back", "Menu", "keysUI", "pad.moveDown"), // Esc cancels, a pad's start is refused (pause has it); the opener has the focus
        ("back", "Menu", "optionsUI", "OpenKeys"), // each page closed gives the focus back to the control that opened it
        ("back", "Menu", "settingUI", "OpenOptions"),
        ("back", "Menu", "menu", "OpenSetting"),
        ("next", "Menu", "menu", "OpenLevelSelect"),
        ("press", "Menu", "levelSelectUI", "level.3"),
        ("back", "Menu", "menu", "OpenLevelSelect"), // back on the level select's opener
        ("next", "Menu", "menu", "OpenEditor"),
        ("next", "Menu", "menu", "SkinScene"),
        ("press", "SkinScene", "shop", "RandomUnlock"),
        ("back", "Menu", "menu", "PlayGame"),
        ("next", "Menu", "menu", "BombScene"),
        ("press", "BombScene", "shop", "RandomUnlock"),
        ("back", "Menu", "menu", "PlayGame"),
        ("next", "Menu", "menu", "BombScene"),
        ("next", "Menu", "menu", "QuitGame"),
        ("next", "Menu", "menu", "OpenSetting"),
        ("next", "Menu", "menu", "OpenLevelSelect"),
        ("next", "Menu", "menu", "OpenEditor"),
        ("press", "Editor", "newCard", "CreateLevel"),
        ("back", "Menu", "menu", "PlayGame"), // Esc on the editor's first card leaves it
        ("press", "Level", "", ""),
        ("back", "Level", "pauseUI", "ClosePauseUI"),
        ("up", "Level", "pauseUI", "masterSlider"),
        ("up", "Level", "pauseUI", "musicSlider"),
        ("back", "Level", "", ""),
    ];

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Every_screen_is_reached_and_left_with_one_kind_of_input(string kind)
    {
        var data = Program.DataDir(("CURREN_LEVEL", 3), ("isFirstTime", 0), ("IsControllerRight", 1));
        Assert.Equal(Walk.Select(w => $"{w.Press} → {w.Scene} {w.Panel} {w.Focus}"), Play(kind, data, Walk));
    }

    /// <summary>
    /// Plays the steps with key or pad presses only (a press every 12 frames; a scene switch, the door and a death
    /// given the time they take) and writes down, just before each next step, the scene, the panel the keys act on
    /// and its focused control.
    /// </summary>
    static List<string> Play(string kind, string data, (string Press, string Scene, string Panel, string Focus)[] steps, params string[] options)
    {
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
        const int Start = 400;
        var frames = new int[steps.Length];
        var script = new System.Text.StringBuilder();
        for (int i = 0, f = Start; i < steps.Length; i++)
        {
            f += i == 0 ? 0 : steps[i - 1].Press is "win" or "die" ? 240 : steps[i - 1].Scene != steps[i].Scene ? 150 : 12;
            frames[i] = f;
            if (steps[i].Press is not ("win" or "die")) script.Append(f).Append(' ').Append(Name(steps[i].Press)).Append('\n');
        }
        AppStart.ResetAll();
        var input = ScriptedInput.Parse("walk", script.ToString());
        var session = GameSession.Create(Options.Parse(["--headless", "--data-dir", data, .. options]), GameFolders.Resolve(data), 0, input);
        var world = session.World;
        var seen = new List<string>();
        try
        {
            int frame = 0;
            for (int i = 0; i < steps.Length; i++)
            {
                while (frame < frames[i] - 1)
                {
                    world.Step(1f / 60f);
                    frame++;
                }
                if (steps[i].Press == "win") Config.instance!.WinPhase();
                if (steps[i].Press == "die") Config.instance!.player!.Dead();
                // Checked just before the next step (or a moment after the last).
                int until = i + 1 < steps.Length ? frames[i + 1] - 1 : frames[i] + 60;
                while (frame < until)
                {
                    world.Step(1f / 60f);
                    frame++;
                }
                var ui = world.GetSystem<UISystem>()!;
                seen.Add($"{steps[i].Press} → {world.Scenes.ActiveScene} {ui.topPanel?.gameObject.name ?? ""} {ui.focused?.gameObject.name ?? ""}");
                if (steps[i].Press is not ("win" or "die"))
                    Assert.True(kind == "keys" ? ui.InputKinds.Last == InputKind.Keyboard : ui.InputKinds.Last == InputKind.Gamepad, seen[^1]);
                // The pad's hint line names its buttons on every panel it drives, and never shows for keys or in play.
                var hints = world.Find(Game.Options.PadHints.CanvasName)!.GetComponent<Game.Options.PadHints>()!;
                string? hint = hints.strip!.activeInHierarchy ? hints.label!.text : null;
                string? expected = kind == "pad" && ui.topPanel != null
                    ? ui.topPanel.gameObject.name is "mainPanel" or "feedBackPanel" ? "A SELECT" : "A SELECT   START BACK"
                    : null;
                Assert.True(expected == hint, $"{seen[^1]}: hint {hint ?? "none"}");
            }
        }
        finally
        {
            session.Close();
            Prefs.Store = new MemoryPreferenceStore();
        }
        return seen;
    }

    // The win and lose panels with their ad cards and the rating prompt; "win" and "die" are the door and the death
    // (made by the test: a bot's route is not what is checked here), every other step a press.
    static readonly (string Press, string Scene, string Panel, string Focus)[] EndWalk =
    [
        ("press", "Level", "", ""),
        ("win", "Level", "winPanel", "NextLevel"),
        ("next", "Level", "winPanel", "BombScene"),
        ("next", "Level", "winPanel", "SkinScene"),
        ("next", "Level", "winPanel", "RateGame"),
        ("press", "Level", "mainPanel", "RateLater"),
        ("next", "Level", "mainPanel", "CloseWindow"),
        ("press", "Level", "winPanel", "RateGame"), // closed: the focus back on the opener
        ("press", "Level", "mainPanel", "RateLater"),
        ("press", "Level", "winPanel", "RateGame"), // LATER
        ("press", "Level", "mainPanel", "RateLater"),
        ("next", "Level", "mainPanel", "CloseWindow"),
        ("next", "Level", "mainPanel", "star1"),
        ("next", "Level", "mainPanel", "star2"),
        ("press", "Level", "mainPanel", "star2"),
        ("next", "Level", "mainPanel", "star3"),
        ("next", "Level", "mainPanel", "star4"),
        ("next", "Level", "mainPanel", "star5"),
        ("next", "Level", "mainPanel", "RateLater"),
        ("next", "Level", "mainPanel", "AcceptRating"),
        ("press", "Level", "feedBackPanel", "userMail"), // two stars: the feedback form
        ("next", "Level", "feedBackPanel", "userMessage"),
        ("next", "Level", "feedBackPanel", "SendMail"),
        ("next", "Level", "feedBackPanel", "CloseWindow"),
        ("press", "Level", "winPanel", "RateGame"),
        ("next", "Level", "winPanel", "doubleButton"),
        ("press", "Level", "rewardedCard", ""), // no control at once: a held key must not close the video
        ("next", "Level", "rewardedCard", "CloseAd"),
        ("press", "Level", "winPanel", "NextLevel"), // the offer is gone: the panel's first control
        ("press", "Level", "", ""),
        ("win", "Level", "interstitialCard", "CloseAd"), // the second win: the interstitial
        ("press", "Level", "winPanel", "NextLevel"),
        ("press", "Level", "", ""),
        ("down", "Level", "", ""),
        ("die", "Level", "losePanel", "Retry"), // the lose panel
        ("next", "Level", "losePanel", "BombScene"),
        ("next", "Level", "losePanel", "SkinScene"),
        ("next", "Level", "losePanel", "Home"),
        ("next", "Level", "losePanel", "Retry"),
        ("press", "Level", "", ""),
    ];

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_end_panels_ad_cards_and_rating_prompt_are_used_with_one_kind_of_input(string kind)
    {
        var data = Program.DataDir(("CURREN_LEVEL", 3), ("isFirstTime", 0), ("IsControllerRight", 1));
        Assert.Equal(EndWalk.Select(w => $"{w.Press} → {w.Scene} {w.Panel} {w.Focus}"), Play(kind, data, EndWalk, "--ads", "fill"));
    }
}
