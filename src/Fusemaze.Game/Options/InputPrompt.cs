using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// A label that names an action's control for the input in use: the bound keys' caps ("↑ / W", "SPACE") while
/// keys drive, the pad's button ("A", "D-PAD ↑") while a gamepad does, and its own pointer text (when it has
/// one) while the on-screen controls are shown. The text is rebuilt only when what it shows changes.
/// </summary>
public sealed class InputPrompt : Component
{
    /// <summary>Not an action: the four moves together ("↑ ← ↓ → or W A S D", "the d-pad or the left stick").</summary>
    public const GameAction Movement = (GameAction)(-1);

    public GameAction action;
    public Text? label;
    /// <summary>The sentence around the control's name ({0}); null shows the name alone.</summary>
    public string? keyFormat, padFormat;
    /// <summary>The text while the on-screen controls are shown; null leaves the label as it is then.</summary>
    public string? pointerText;
    public OnScreenControls? controls;

    InputKind? lastKind;
    string? lastName;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        var kind = Kind();
        // The names are cached strings: the same reference means the same text, and nothing is built.
        string? name = kind switch
        {
            InputKind.Pointer => null,
            InputKind.Gamepad => action == Movement ? PadMovement : PadBindings.Glyph(PadBindings.Get(action)),
            _ => KeyCaps(world, action),
        };
        if (kind == lastKind && ReferenceEquals(name, lastName)) return;
        lastKind = kind;
        lastName = name;
        var text = kind == InputKind.Pointer ? pointerText : Format(kind == InputKind.Gamepad ? padFormat : keyFormat, name!);
        if (text != null) label.text = text;
    }

    InputKind Kind()
    {
        if (controls != null && controls.ControlsShown) return InputKind.Pointer;
        return world.GetSystem<UISystem>()?.InputKinds.Last ?? InputKind.Keyboard;
    }

    // Cached per action and binding: a prompt checked every frame allocates only when a binding changes.
    static readonly string?[] capCache = new string?[KeyBindings.ActionCount];
    static readonly Key[] capKeys = new Key[KeyBindings.ActionCount * KeyBindings.Slots];

    [ResetOnAppStart]
    internal static void Reset()
    {
        Array.Clear(capCache);
        movementCache = null;
    }

    /// <summary>The action's keys as caps: "↑ / W", or one key alone.</summary>
    public static string KeyCaps(World world, GameAction action)
    {
        var bindings = KeyBindings.Of(world);
        if (action == Movement) return MovementCaps(bindings);
        int a = (int)action;
        Key k1 = bindings.Get(action, 0), k2 = bindings.Get(action, 1);
        if (capCache[a] is { } cached && capKeys[a * 2] == k1 && capKeys[a * 2 + 1] == k2) return cached;
        capKeys[a * 2] = k1;
        capKeys[a * 2 + 1] = k2;
        string text = k1 == Key.None && k2 == Key.None ? "—"
            : k1 == Key.None ? KeyBindings.DisplayName(k2)
            : k2 == Key.None ? KeyBindings.DisplayName(k1)
            : KeyBindings.DisplayName(k1) + " / " + KeyBindings.DisplayName(k2);
        return capCache[a] = text;
    }

    const string PadMovement = "the d-pad or stick";
    static string? movementCache;
    static readonly Key[] movementKeys = new Key[8];
    static readonly GameAction[] order = [GameAction.MoveUp, GameAction.MoveLeft, GameAction.MoveDown, GameAction.MoveRight];

    /// <summary>The four moves' first keys, then on a second line their second keys: "↑ ← ↓ →", "or W A S D".</summary>
    static string MovementCaps(KeyBindings bindings)
    {
        bool same = movementCache != null;
        for (int i = 0; i < 8; i++)
        {
            var k = bindings.Get(order[i % 4], i / 4);
            if (movementKeys[i] != k) same = false;
            movementKeys[i] = k;
        }
        if (same) return movementCache!;
        string Slot(int s) => string.Join(" ", Enumerable.Range(0, 4).Select(i => movementKeys[s * 4 + i]).Where(k => k != Key.None).Select(KeyBindings.DisplayName));
        string first = Slot(0), second = Slot(1);
        return movementCache = first.Length == 0 ? second : second.Length == 0 ? first : first + "\nor " + second;
    }

    static string Format(string? format, string name) =>
        format == null ? name : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);
}
