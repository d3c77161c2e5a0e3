using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Level;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Tests.Options;

/// <summary>A keyboard (or a pad, whose d-pad and south button are the arrows and Enter) driven through a list of key names per frame.</summary>
sealed class Keys : KeyInput
{
    readonly Dictionary<int, Key[]> presses = new();
    readonly HashSet<Key> down = new();
    public void At(int frame, params Key[] keys) => presses[frame] = keys;
    public override void BeginFrame(int frame)
    {
        down.Clear();
        if (presses.TryGetValue(frame, out var k)) foreach (var key in k) down.Add(key);
    }
    public override bool GetKey(Key key) => down.Contains(key);
    public override bool GetKeyDown(Key key) => down.Contains(key);
}

[Collection(GameStatics.Name)]
public class OptionsSceneTests
{
    [Theory]
    [InlineData(GameAction.Bomb, 1, Key.B, true, "Bomb: B", "b")]
    [InlineData(GameAction.Bomb, 1, Key.W, false, "W is already used for Move up", null)]
    [InlineData(GameAction.Pause, 0, Key.Enter, false, "ENTER cannot be bound: it is kept for the menus", null)]
    [InlineData(GameAction.Pause, 0, Key.Tab, false, "TAB cannot be bound: it is kept for the menus", null)]
    [InlineData(GameAction.MoveUp, 0, Key.Up, true, "Move up stays on ↑", null)]
    [InlineData(GameAction.MoveLeft, 1, Key.D7, true, "Move left: 7", "7")]
    public void Binding_a_key_is_refused_with_a_reason_when_it_is_taken_or_kept_for_menus(GameAction action, int slot, Key key, bool bound, string message, string? stored)
    {
        using var game = new RealGame(2);
        Assert.Equal(bound, KeyBindings.Of(game.World).TryBind(action, slot, key, out var said));
        Assert.Equal(message, said);
        var prefKey = KeyBindings.PrefKey(action, slot);
        Assert.Equal(stored, game.Store.HasKey(prefKey) ? game.Store.GetString(prefKey) : null);
    }

    [Fact]
    public void Reset_to_defaults_and_a_hand_edited_double_binding()
    {
        using var game = new RealGame(2, s =>
        {
            s.SetString("optKey.bomb.1", "w");      // move up has w already
            s.SetString("optKey.pause.2", "enter"); // not bindable
        });
        Assert.Equal(Key.W, KeyBindings.Of(game.World).Get(GameAction.MoveUp, 1));
        Assert.Equal(Key.None, KeyBindings.Of(game.World).Get(GameAction.Bomb, 0));
        Assert.Equal(Key.P, KeyBindings.Of(game.World).Get(GameAction.Pause, 1));
        KeyBindings.Of(game.World).ResetToDefaults();
        Assert.Equal(Key.Space, KeyBindings.Of(game.World).Get(GameAction.Bomb, 0));
        Assert.Equal("space", game.Store.GetString("optKey.bomb.1"));
    }

    /// <summary>
    /// The options page by keys alone (a pad's d-pad and south button are the same keys): from the first row down to the flash row,
    /// Enter toggles it; down to the keys row, Enter opens the key page; Enter on the first key starts a capture,
    /// "k" is taken, not the Enter that started it; Esc backs out one page at a time, the settings panel staying.
    /// </summary>
    [Fact]
    public void The_options_pages_work_from_the_keyboard_and_capture_the_next_key()
    {
        var keys = new Keys();
        using var game = new RealGame(2, input: keys).InMenu();
        game.Click("OpenSetting");
        game.Click("OpenOptions");
        int f = game.World.Time.frameCount + 1;
        keys.At(f + 3, Key.Down);          // focus starts on the first row
        keys.At(f + 5, Key.Enter);         // flash reduction
        for (int i = 0; i < 4; i++) keys.At(f + 7 + 2 * i, Key.Down);
        keys.At(f + 15, Key.Enter);        // keys page
        keys.At(f + 17, Key.Enter);        // move up, key 1: capture
        keys.At(f + 20, Key.K);
        keys.At(f + 22, Key.Escape);
        game.Step(f + 22 - game.World.Time.frameCount);
        Assert.True(GameOptions.FlashReduction);
        Assert.Equal(Key.K, KeyBindings.Of(game.World).Get(GameAction.MoveUp, 0));
        Assert.Equal("k", game.Store.GetString("optKey.moveUp.1"));
        Assert.False(game.Shown("keysUI"));
        Assert.True(game.Shown("optionsUI"));
        keys.At(f + 24, Key.Escape);
        game.Step(2);
        Assert.False(game.Shown("optionsUI"));
        Assert.True(game.Shown("settingUI"));
    }

    [Fact]
    public void Esc_while_capturing_is_bound_not_a_way_out()
    {
        var keys = new Keys();
        using var game = new RealGame(2, input: keys).InMenu();
        game.Click("OpenSetting");
        game.Click("OpenOptions");
        game.Click("OpenKeys");
        game.Click("bind.pause.1");
        KeyBindings.Of(game.World).TryBind(GameAction.Pause, 0, Key.O, out _);
        game.Click("bind.pause.2");
        keys.At(game.World.Time.frameCount + 2, Key.Escape);
        game.Step(3);
        Assert.Equal(Key.Escape, KeyBindings.Of(game.World).Get(GameAction.Pause, 1));
        Assert.True(game.Shown("keysUI") && game.Shown("settingUI"));
    }

    /// <summary>Focus loss opens the pause menu through its button in the next frame and ducks the sound; focus back restores it. Off: nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_pauses_and_ducks_when_the_option_is_on(bool on)
    {
        using var game = new RealGame(3, s => s.SetInt(PrefKeys.PauseOnFocusLoss, on ? 1 : 0)).InGame();
        game.Step(100);
        var audio = game.World.GetSystem<AudioSystem>()!;
        var press = FocusPause.FocusChanged(game.World, focused: false);
        if (press != null) game.Click(press);
        Assert.Equal(on, game.Shown("pauseUI"));
        Assert.Equal(on, Config.isPauseMenuOpen);
        Assert.Equal(on ? FocusPause.Ducked : 1f, audio.masterVolume);
        Assert.Null(FocusPause.FocusChanged(game.World, focused: true));
        Assert.Equal(1f, audio.masterVolume);
        Assert.Equal(on, game.Shown("pauseUI"));
    }

    /// <summary>The explosion's flash is drawn at a quarter of its opacity with flash reduction, as is without.</summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.2f)]
    public void Flash_reduction_dims_the_explosion_flash(bool reduce, float alpha)
    {
        using var game = new RealGame(3, s => s.SetInt(PrefKeys.FlashReduction, reduce ? 1 : 0)).InGame();
        game.Player.SpawnBomb();
        var bomb = game.All<BasicBomb>().Single();
        bomb.timer = 0;
        game.Step();
        var flash = game.World.Objects.First(o => o.name == "Flash" && o.transform.parent?.gameObject.name.StartsWith("Explosion") == true);
        Assert.Equal(alpha, flash.GetComponent<MeshRenderer>()!.DrawMaterial.color.a, 3);
    }
}
