using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// The gamepad's buttons for the game's actions, apart from the keyboard's: one button an action (defaults the
/// d-pad, south the bomb, start pause), stored by its script name under "optPad.ACTION". Play reads the buttons
/// themselves, never the keys they stand for in the menus, so rebinding a key leaves the pad as it was. Menus keep
/// the pad's own buttons (d-pad, south, start, the right shoulder) whatever is bound here.
/// </summary>
public static class PadBindings
{
    static readonly PadButton[] Defaults = [PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right, PadButton.South, PadButton.Start];

    static readonly PadButton[] buttons = new PadButton[KeyBindings.ActionCount];
    static bool loaded;

    [ResetOnAppStart]
    internal static void Reset() => loaded = false;

    public static string PrefKey(GameAction action) => PrefKeys.PadBindingPrefix + KeyBindings.ActionName(action);
    public static PadButton DefaultButton(GameAction action) => Defaults[(int)action];

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        for (int a = 0; a < buttons.Length; a++)
        {
            var action = (GameAction)a;
            var stored = Prefs.GetString(PrefKey(action), "");
            buttons[a] = PadButtons.TryParse(stored, out var b) && IsBindable(b) ? b : DefaultButton(action);
        }
        // As with the keys: a button bound twice by hand stays with the first action.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = 0; j < i; j++)
                if (buttons[i] != PadButton.None && buttons[i] == buttons[j])
                {
                    Log.Warning($"pad bindings: {PadButtons.ToName(buttons[i])} is bound twice; keeping it for {KeyBindings.Title((GameAction)j)}");
                    buttons[i] = PadButton.None;
                }
    }

    public static PadButton Get(GameAction action)
    {
        Load();
        return buttons[(int)action];
    }

    /// <summary>Every button but the right shoulder, which stays the menus' next control (as Tab is).</summary>
    public static bool IsBindable(PadButton b) => b is not (PadButton.None or PadButton.RightShoulder);

    /// <summary>Bind a button to an action; refused, with the reason in <paramref name="message"/>, as a key would be.</summary>
    public static bool TryBind(GameAction action, PadButton button, out string message)
    {
        Load();
        string name = Glyph(button);
        if (!IsBindable(button))
        {
            message = $"{name} cannot be bound: it is kept for the menus";
            return false;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] != button) continue;
            if (i == (int)action)
            {
                message = $"{KeyBindings.Title(action)} stays on {name}";
                return true;
            }
            message = $"{name} is already used for {KeyBindings.Title((GameAction)i)}";
            return false;
        }
        buttons[(int)action] = button;
        Prefs.SetString(PrefKey(action), PadButtons.ToName(button));
        message = $"{KeyBindings.Title(action)}: {name}";
        return true;
    }

    public static void ResetToDefaults()
    {
        Load();
        for (int a = 0; a < buttons.Length; a++)
        {
            buttons[a] = Defaults[a];
            Prefs.SetString(PrefKey((GameAction)a), PadButtons.ToName(Defaults[a]));
        }
    }

    /// <summary>The action's button is held on either pad; as with the keys, movement and the bomb are the menus' while one is open.</summary>
    public static bool Held(World world, GameAction action) => Check(world, action, InputPhase.Held);

    public static bool Down(World world, GameAction action) => Check(world, action, InputPhase.Down);

    static bool Check(World world, GameAction action, InputPhase phase)
    {
        var ui = world.GetSystem<UISystem>();
        // Text being typed owns every key, and so the pad's start too, as the keyboard's Esc there.
        if (ui?.editingField != null) return false;
        if (action != GameAction.Pause && ui is { navigationActive: true }) return false;
        var b = Get(action);
        return b != PadButton.None && world.Input.GetPadButton(b, phase);
    }

    /// <summary>What a prompt shows for a button: the face buttons' letters of the common layout, "D-PAD ↑", "START".</summary>
    public static string Glyph(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.Start => "START",
        PadButton.Select => "SELECT",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Up => "D-PAD ↑",
        PadButton.Down => "D-PAD ↓",
        PadButton.Left => "D-PAD ←",
        PadButton.Right => "D-PAD →",
        _ => "—",
    };
}
