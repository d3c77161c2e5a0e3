using System.Globalization;
using System.Numerics;
using System.Text;

namespace Fusemaze.Engine.Input;

/// <summary>
/// Passes an input through unchanged and writes what it did, frame by frame, in the script format that
/// <see cref="ScriptedInput"/> reads: keys and pad buttons going down and up, clicks, the pointer (moves, presses, releases),
/// the stick and typed text. Played back with the same seed and frame time, the script gives the same run.
/// Lines are kept in memory and written by <see cref="Save"/>; a line is only made when something changed, so
/// an idle frame costs a look at each key and nothing more.
/// </summary>
public sealed class InputRecorder : IInput
{

    readonly StringBuilder lines = new();
    Vector2 lastPointer;
    Vector2? lastStick;
    bool pointerKnown;

    public InputRecorder(IInput inner, int seed)
    {
        Inner = inner;
        Seed = seed;
        lines.Append("# fusemaze input recording; replay with: --input FILE --seed ")
            .Append(seed.ToString(CultureInfo.InvariantCulture)).Append(" --headless\n");
        lines.Append("# seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>A setting the run depends on, written as "# setting NAME VALUE" for the replay (before any event).</summary>
    public void Setting(string name, string value) =>
        lines.Append(ScriptedInput.SettingPrefix).Append(name).Append(' ').Append(value).Append('\n');

    public IInput Inner { get; }
    public int Seed { get; }

    /// <summary>The script so far.</summary>
    public string Text => lines.ToString();

    public void BeginFrame(int frame)
    {
        Inner.BeginFrame(frame);
        int f = frame; // formatted only when a line is written: an idle frame allocates nothing
        // The keyboard and the pad apart, so a replay reads each through its own bindings.
        foreach (var key in KeyNames.All)
        {
            // A tap pressed and released between two frames shows as down and held now, up in the next frame.
            if (Inner.GetKeyboardKey(key, InputPhase.Down)) Line(f, "key-down", KeyNames.ToName(key));
            if (Inner.GetKeyboardKey(key, InputPhase.Up)) Line(f, "key-up", KeyNames.ToName(key));
        }
        foreach (var button in PadButtons.All)
        {
            if (Inner.GetPadButton(button, InputPhase.Down)) Line(f, "pad-down", PadButtons.ToName(button));
            if (Inner.GetPadButton(button, InputPhase.Up)) Line(f, "pad-up", PadButtons.ToName(button));
        }
        var p = Inner.PointerPosition;
        bool moved = !pointerKnown || p != lastPointer;
        if (Inner.PointerDown) Line(f, "pointer-down", Num(p.X) + " " + Num(p.Y));
        if (Inner.PointerUp) Line(f, "pointer-up", Num(p.X) + " " + Num(p.Y));
        if (moved && !Inner.PointerDown && !Inner.PointerUp) Line(f, "pointer-move", Num(p.X) + " " + Num(p.Y));
        lastPointer = p;
        pointerKnown = true;
        var stick = Inner.Stick;
        if (stick != lastStick)
        {
            var s = Vector2.Clamp(stick ?? Vector2.Zero, -Vector2.One, Vector2.One);
            Line(f, "joystick", Num(s.X) + " " + Num(s.Y));
            lastStick = stick;
        }
        foreach (var name in Inner.Clicks) Line(f, "click", name);
        var typed = Inner.TypedText;
        // A script line loses the spaces at its ends: typed text that starts or ends with one is kept without it.
        if (typed.Trim() is { Length: > 0 } text) Line(f, "type", text);
    }

    void Line(int frame, string verb, string args) => lines.Append(frame).Append(' ').Append(verb).Append(' ').Append(args).Append('\n');

    /// <summary>Shortest text that reads back as the same float.</summary>
    static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Save(string path) => File.WriteAllText(path, Text);

    public bool GetKey(Key key) => Inner.GetKey(key);
    public bool GetKeyDown(Key key) => Inner.GetKeyDown(key);
    public bool GetKeyUp(Key key) => Inner.GetKeyUp(key);
    public Vector2 PointerPosition => Inner.PointerPosition;
    public bool PointerHeld => Inner.PointerHeld;
    public bool PointerDown => Inner.PointerDown;
    public bool PointerUp => Inner.PointerUp;
    public string TypedText => Inner.TypedText;
    public Vector2? Stick => Inner.Stick;
    public IReadOnlyList<string> Clicks => Inner.Clicks;
    public string? GetClipboardText() => Inner.GetClipboardText();
    public void SetClipboardText(string text) => Inner.SetClipboardText(text);
    public bool SecondaryHeld => Inner.SecondaryHeld;
    public bool PadActive => Inner.PadActive;
    public bool GetKeyboardKey(Key key, InputPhase phase) => Inner.GetKeyboardKey(key, phase);
    public bool GetPadButton(PadButton button, InputPhase phase) => Inner.GetPadButton(button, phase);
}
