using System.Numerics;
using System.Text;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse, touch and gamepad as the game's input. The mouse (or the first touch)
/// is the UI pointer, in 1280×720 reference coordinates through the same letterbox the UI is drawn
/// with. The first connected gamepad adds the d-pad as arrow keys, its south button as space and
/// Enter, start as Esc, the right shoulder as Tab (next field of a form), and its left stick as
/// <see cref="Stick"/>; pads may come and go at any time.
/// </summary>
public sealed class RaylibInput : IInput
{
    const float StickDeadZone = 0.2f;

    readonly KeyStates keys = new();
    readonly StringBuilder typed = new();
    readonly Func<Key, bool> sample;
    string typedText = "";
    int gamepad = -1;
    bool pointerHeld, pointerDown, pointerUp;
    Vector2 pointer;
    Vector2? stick;

    public RaylibInput() => sample = Sample;

    /// <summary>Window pixels to reference coordinates; set by the host each frame.</summary>
    public CanvasFit Fit { get; set; } = CanvasFit.For(1280, 720);

    /// <summary>The gamepad in use, or −1.</summary>
    public int Gamepad => gamepad;

    public void BeginFrame(int frame)
    {
        UpdateGamepad();
        clicks.Clear();
        if (queuedClicks.Count > 0)
        {
            clicks.AddRange(queuedClicks);
            queuedClicks.Clear();
        }

        // Presses since the last frame, including taps already released again.
        int k;
        while ((k = GetKeyPressed()) != 0) keys.QueuePress(KeyMap.FromRaylib((KeyboardKey)k));
        if (gamepad >= 0)
        {
            if (IsGamepadButtonPressed(gamepad, GamepadButton.LeftFaceUp)) keys.QueuePress(Key.Up);
            if (IsGamepadButtonPressed(gamepad, GamepadButton.LeftFaceDown)) keys.QueuePress(Key.Down);
            if (IsGamepadButtonPressed(gamepad, GamepadButton.LeftFaceLeft)) keys.QueuePress(Key.Left);
            if (IsGamepadButtonPressed(gamepad, GamepadButton.LeftFaceRight)) keys.QueuePress(Key.Right);
            if (IsGamepadButtonPressed(gamepad, GamepadButton.RightFaceDown)) { keys.QueuePress(Key.Space); keys.QueuePress(Key.Enter); }
            if (IsGamepadButtonPressed(gamepad, GamepadButton.MiddleRight)) keys.QueuePress(Key.Escape);
            if (IsGamepadButtonPressed(gamepad, GamepadButton.RightTrigger1)) keys.QueuePress(Key.Tab);
        }
        keys.Update(sample);

        typed.Clear();
        int ch;
        while ((ch = GetCharPressed()) != 0)
            if (ch >= 32 && ch != 127) typed.Append(char.ConvertFromUtf32(ch));
        typedText = typed.Length == 0 ? "" : typed.ToString();

        bool touch = GetTouchPointCount() > 0;
        var screen = touch ? GetTouchPosition(0) : GetMousePosition();
        pointer = Fit.ToReference(screen);
        bool wasHeld = pointerHeld;
        pointerHeld = touch || IsMouseButtonDown(MouseButton.Left);
        pointerDown = IsMouseButtonPressed(MouseButton.Left) || (pointerHeld && !wasHeld);
        pointerUp = IsMouseButtonReleased(MouseButton.Left) || (wasHeld && !pointerHeld);

        stick = null;
        if (gamepad >= 0)
        {
            var s = new Vector2(GetGamepadAxisMovement(gamepad, GamepadAxis.LeftX), -GetGamepadAxisMovement(gamepad, GamepadAxis.LeftY));
            float len = s.Length();
            if (len > StickDeadZone) stick = len > 1 ? s / len : s;
        }
    }

    bool Sample(Key key)
    {
        var rk = KeyMap.ToRaylib(key);
        if (rk != KeyboardKey.Null && IsKeyDown(rk)) return true;
        if (key == Key.Control && IsKeyDown(KeyboardKey.RightControl)) return true;
        if (key == Key.Shift && IsKeyDown(KeyboardKey.RightShift)) return true;
        if (gamepad < 0) return false;
        return key switch
        {
            Key.Up => IsGamepadButtonDown(gamepad, GamepadButton.LeftFaceUp),
            Key.Down => IsGamepadButtonDown(gamepad, GamepadButton.LeftFaceDown),
            Key.Left => IsGamepadButtonDown(gamepad, GamepadButton.LeftFaceLeft),
            Key.Right => IsGamepadButtonDown(gamepad, GamepadButton.LeftFaceRight),
            Key.Space or Key.Enter => IsGamepadButtonDown(gamepad, GamepadButton.RightFaceDown),
            Key.Escape => IsGamepadButtonDown(gamepad, GamepadButton.MiddleRight),
            Key.Tab => IsGamepadButtonDown(gamepad, GamepadButton.RightTrigger1),
            _ => false,
        };
    }

    void UpdateGamepad()
    {
        int found = -1;
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i)) { found = i; break; }
        if (found == gamepad) return;
        if (found >= 0) Log.Info($"gamepad {found} connected: {GetGamepadName_(found)}");
        else Log.Info("gamepad disconnected");
        gamepad = found;
    }

    public bool GetKey(Key key) => keys.Held(key);
    public bool GetKeyDown(Key key) => keys.Down(key);
    public bool GetKeyUp(Key key) => keys.Up(key);
    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => pointerHeld;
    public bool SecondaryHeld => IsMouseButtonDown(MouseButton.Right);
    public bool PointerDown => pointerDown;
    public bool PointerUp => pointerUp;
    public string TypedText => typedText;
    public Vector2? Stick => stick;
    public IReadOnlyList<string> Clicks => clicks;

    readonly List<string> clicks = new();
    readonly List<string> queuedClicks = new();

    /// <summary>Press a control by name in the next frame, as a script's click would (the host's own presses).</summary>
    public void QueueClick(string name) => queuedClicks.Add(name);

    /// <summary>The desktop's clipboard; asked only when a text field pastes.</summary>
    public string? GetClipboardText()
    {
        var text = GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}
