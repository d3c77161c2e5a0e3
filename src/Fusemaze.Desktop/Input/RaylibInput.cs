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
/// with. Every connected gamepad (either of two drives) adds its buttons as the keys they stand for
/// (<see cref="PadButtons.Keys"/>) and its left stick as <see cref="Stick"/>; pads may come and go at any time.
/// </summary>
public sealed class RaylibInput : IInput
{
    const float StickDeadZone = 0.2f;

    readonly KeyStates keys = new();
    // The keyboard alone, and the pad's buttons themselves: play's bindings read these apart.
    readonly KeyStates keyboard = new();
    readonly Func<Key, bool> sampleKeyboard;
    readonly bool[] padHeld = new bool[PadButtons.All.Length + 1], padDown = new bool[PadButtons.All.Length + 1], padUp = new bool[PadButtons.All.Length + 1];
    readonly StringBuilder typed = new();
    readonly Func<Key, bool> sample;
    string typedText = "";
    readonly List<int> pads = new();
    bool padActive;
    bool pointerHeld, pointerDown, pointerUp;
    Vector2 pointer;
    Vector2? stick;

    public RaylibInput()
    {
        sample = Sample;
        sampleKeyboard = SampleKeyboard;
    }

    /// <summary>Window pixels to reference coordinates; set by the host each frame.</summary>
    public CanvasFit Fit { get; set; } = CanvasFit.For(1280, 720);

    /// <summary>The first gamepad plugged in, or −1.</summary>
    public int Gamepad => pads.Count > 0 ? pads[0] : -1;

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
        while ((k = GetKeyPressed()) != 0)
        {
            keys.QueuePress(KeyMap.FromRaylib((KeyboardKey)k));
            keyboard.QueuePress(KeyMap.FromRaylib((KeyboardKey)k));
        }
        padActive = false;
        foreach (var b in PadButtons.All)
        {
            bool pressed = false, now = false;
            foreach (int pad in pads)
            {
                pressed |= IsGamepadButtonPressed(pad, ToRaylib(b));
                now |= IsGamepadButtonDown(pad, ToRaylib(b));
            }
            if (pressed)
            {
                padActive = true;
                var (first, second) = PadButtons.Keys(b);
                if (first != Key.None) keys.QueuePress(first);
                if (second != Key.None) keys.QueuePress(second);
            }
            int i = (int)b;
            now |= pressed;
            padDown[i] = pressed || (now && !padHeld[i]);
            padUp[i] = padHeld[i] && !now;
            padHeld[i] = now;
        }
        keys.Update(sample);
        keyboard.Update(sampleKeyboard);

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

        // With two pads plugged either drives: the stick pushed further wins.
        var lastStick = stick;
        stick = null;
        foreach (int pad in pads)
        {
            var st = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            float len = st.Length();
            if (len > StickDeadZone && len > (stick?.Length() ?? 0)) stick = len > 1 ? st / len : st;
        }
        if (stick != null && lastStick == null) padActive = true;
    }

    static GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };

    static bool SampleKeyboard(Key key)
    {
        var rk = KeyMap.ToRaylib(key);
        if (rk != KeyboardKey.Null && IsKeyDown(rk)) return true;
        if (key == Key.Control && IsKeyDown(KeyboardKey.RightControl)) return true;
        return key == Key.Shift && IsKeyDown(KeyboardKey.RightShift);
    }

    bool Sample(Key key)
    {
        if (SampleKeyboard(key)) return true;
        foreach (int pad in pads)
            foreach (var b in PadButtons.All)
            {
                var (first, second) = PadButtons.Keys(b);
                if ((first == key || second == key) && key != Key.None && IsGamepadButtonDown(pad, ToRaylib(b))) return true;
            }
        return false;
    }

    void UpdateGamepad()
    {
        int before = pads.Count;
        pads.Clear();
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i)) pads.Add(i);
        if (pads.Count > before) Log.Info($"gamepads connected: {string.Join(", ", pads.Select(p => $"{p} {GetGamepadName_(p)}"))}");
        else if (pads.Count < before) Log.Info($"gamepad disconnected, {pads.Count} left");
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
    public bool PadActive => padActive;

    public bool GetKeyboardKey(Key key, InputPhase phase) => phase switch
    {
        InputPhase.Down => keyboard.Down(key),
        InputPhase.Up => keyboard.Up(key),
        _ => keyboard.Held(key),
    };

    public bool GetPadButton(PadButton button, InputPhase phase)
    {
        int i = (int)button;
        if (i <= 0 || i >= padHeld.Length) return false;
        return phase switch { InputPhase.Down => padDown[i], InputPhase.Up => padUp[i], _ => padHeld[i] };
    }

    readonly List<string> clicks = new();
    readonly List<string> queuedClicks = new();

    /// <summary>Press a control by name in the next frame, as a script's click would (the host's own presses).</summary>
    public void QueueClick(string name) => queuedClicks.Add(name);

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>The desktop's clipboard; asked only when a text field pastes.</summary>
    public string? GetClipboardText()
    {
        var text = GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}
