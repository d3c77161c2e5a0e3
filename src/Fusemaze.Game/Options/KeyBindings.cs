using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>What a bound key does in play.</summary>
public enum GameAction { MoveUp = 0, MoveDown = 1, MoveLeft = 2, MoveRight = 3, Bomb = 4, Pause = 5 }

/// <summary>
/// The keys of play: each action has a primary and a secondary key (defaults arrows + WASD, space + X,
/// Esc + P), stored by their script names under "optKey.ACTION.1" and ".2". Scripts and the window still
/// speak of physical keys ("up", "space"): with the defaults they do what they always did. Menus keep
/// their own keys (arrows, Enter, Esc) whatever is bound here.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = 6;
    public const int Slots = 2;

    static readonly Key[] Defaults =
    [
        Key.Up, Key.W,
        Key.Down, Key.S,
        Key.Left, Key.A,
        Key.Right, Key.D,
        Key.Space, Key.X,
        Key.Escape, Key.P,
    ];

    static readonly string[] ActionNames = ["moveUp", "moveDown", "moveLeft", "moveRight", "bomb", "pause"];
    static readonly string[] ActionTitles = ["Move up", "Move down", "Move left", "Move right", "Bomb", "Pause"];

    // A game world's own bindings (a world resource), read from the preferences when first asked for.
    readonly Key[] keys = new Key[ActionCount * Slots];
    bool loaded;

    /// <summary>The world's bindings; every game world has them.</summary>
    public static KeyBindings Of(World world) => world.Resource<KeyBindings>();

    public static string PrefKey(GameAction action, int slot) => $"{PrefKeys.KeyBindingPrefix}{ActionNames[(int)action]}.{slot + 1}";
    public static string ActionName(GameAction action) => ActionNames[(int)action];
    public static string Title(GameAction action) => ActionTitles[(int)action];
    public static Key DefaultKey(GameAction action, int slot) => Defaults[(int)action * Slots + slot];

    void Load()
    {
        if (loaded) return;
        loaded = true;
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
            {
                var action = (GameAction)a;
                var stored = Prefs.GetString(PrefKey(action, s), "");
                keys[a * Slots + s] = KeyNames.TryParse(stored, out var k) && IsBindable(k) ? k : DefaultKey(action, s);
            }
        // A hand-edited file may bind one key twice; the later binding falls back to nothing rather than
        // making one key do two things.
        for (int i = 0; i < keys.Length; i++)
            for (int j = 0; j < i; j++)
                if (keys[i] != Key.None && keys[i] == keys[j])
                {
                    Log.Warning($"key bindings: {KeyNames.ToName(keys[i])} is bound twice; keeping it for {Title((GameAction)(j / Slots))}");
                    keys[i] = Key.None;
                }
    }

    public Key Get(GameAction action, int slot)
    {
        Load();
        return keys[(int)action * Slots + slot];
    }

    /// <summary>Keys a player may bind: arrows, space, Esc, letters and digits. Enter, Tab and the editing keys stay the menus'.</summary>
    public static bool IsBindable(Key key) =>
        key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Space or Key.Escape
            or (>= Key.A and <= Key.Z) or (>= Key.D0 and <= Key.D9);

    /// <summary>
    /// Bind <paramref name="key"/> to a slot. Refused, with the reason in <paramref name="message"/>, when the key
    /// cannot be bound or another slot has it already; on success the message says what changed.
    /// </summary>
    public bool TryBind(GameAction action, int slot, Key key, out string message)
    {
        Load();
        string name = DisplayName(key);
        if (!IsBindable(key))
        {
            message = $"{name} cannot be bound: it is kept for the menus";
            return false;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] != key) continue;
            if (i == (int)action * Slots + slot)
            {
                message = $"{Title(action)} stays on {name}";
                return true;
            }
            message = $"{name} is already used for {Title((GameAction)(i / Slots))}";
            return false;
        }
        keys[(int)action * Slots + slot] = key;
        Prefs.SetString(PrefKey(action, slot), KeyNames.ToName(key));
        message = $"{Title(action)}: {name}";
        return true;
    }

    /// <summary>Every action back to its default keys (the stored bindings say so too).</summary>
    public void ResetToDefaults()
    {
        Load();
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
            {
                var action = (GameAction)a;
                keys[a * Slots + s] = DefaultKey(action, s);
                Prefs.SetString(PrefKey(action, s), KeyNames.ToName(DefaultKey(action, s)));
            }
    }

    /// <summary>
    /// The action's key is held. Movement and the bomb are the menus' while a menu panel is open, as the
    /// arrows and space always were, so a letter key never walks the player behind a menu.
    /// </summary>
    public static bool Held(World world, GameAction action) => Of(world).Check(world, action, down: false);

    public static bool Down(World world, GameAction action) => Of(world).Check(world, action, down: true);

    bool Check(World world, GameAction action, bool down)
    {
        if (action != GameAction.Pause && MenuOpen(world)) return false;
        Load();
        var input = world.Input;
        int i = (int)action * Slots;
        return Pressed(input, keys[i], down) || Pressed(input, keys[i + 1], down);
    }

    // The keyboard's own keys: a pad's buttons stand for keys in the menus, but in play they go by the pad's bindings.
    static bool Pressed(IInput input, Key key, bool down) => key != Key.None && input.GetKeyboardKey(key, down ? InputPhase.Down : InputPhase.Held);

    static bool MenuOpen(World world) => world.GetSystem<UISystem>() is { navigationActive: true };

    /// <summary>The action's key or its pad button is held: what play reads.</summary>
    public static bool HeldAny(World world, GameAction action) => Held(world, action) || PadBindings.Held(world, action);

    public static bool DownAny(World world, GameAction action) => Down(world, action) || PadBindings.Down(world, action);

    /// <summary>How a key is written on the remap page.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.None => "—",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Space => "SPACE",
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        _ => KeyNames.ToName(key).ToUpperInvariant(),
    };
}
