using System.Globalization;
using System.Numerics;

namespace Fusemaze.Engine.Input;

/// <summary>A script line that could not be read: names the file, the line and the problem.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}

/// <summary>
/// Input played from a script, one event per line: <c>FRAME verb args</c>.
/// Verbs: key-down KEY, key-up KEY, key-press KEY (held for exactly one frame), click NAME,
/// joystick H V, pointer-down X Y, pointer-up X Y, pointer-move X Y, type TEXT, clipboard TEXT (what a
/// paste finds from that frame on; <c>\n</c> in it stands for a line break), and a gamepad's pad-down BUTTON,
/// pad-up BUTTON, pad-press BUTTON, pad-stick H V (buttons south east west north start select lb rb up down
/// left right; they arrive as the keys a pad's buttons stand for, <see cref="PadButtons.Keys"/>, and as
/// themselves for the pad's bindings).
/// Frames count from 1 (the first frame of the run). Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class ScriptedInput : IInput
{
    enum Verb { KeyDown, KeyUp, Click, Joystick, PointerDown, PointerUp, PointerMove, Type, Clipboard, PadDown, PadUp, PadStick }

    readonly record struct Event(int Frame, Verb Verb, Key Key, string Text, Vector2 Value, PadButton Pad = PadButton.None);

    readonly List<Event> events;
    int next;
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
    // The keyboard's own keys and the pad's buttons, apart from the keys they share above.
    readonly HashSet<Key> keyboardHeld = new(), keyboardDown = new(), keyboardUp = new();
    readonly HashSet<PadButton> padHeld = new(), padDown = new(), padUp = new();
    readonly List<string> clicks = new();
    string typed = "";
    string? clipboard;
    Vector2 pointer;
    bool pointerHeld, pointerDown, pointerUp, padActive;
    Vector2? stick;

    /// <summary>
    /// Expects events in ascending frame order, because BeginFrame stops at the first one that lies
    /// ahead.
    /// </summary>
    ScriptedInput(List<Event> events) => this.events = events;

    public const string SettingPrefix = "# setting ";

    /// <summary>
    /// The settings the run was recorded with ("# setting NAME VALUE" lines, which a recording writes first): a
    /// replay takes them over the player's own, so it plays as the recording did.
    /// </summary>
    public IReadOnlyDictionary<string, string> Settings { get; private init; } = new Dictionary<string, string>();

    /// <summary>Scripts larger than this are refused: hours of random play stay well under it.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The last frame a line may name, so that a key-press's release one frame later still fits in an int.</summary>
    public const int MaxFrame = int.MaxValue - 1;

    public static ScriptedInput Load(string path)
    {
        string text;
        try { text = Fusemaze.Engine.Core.BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path, 0, $"cannot read the file ({e.Message})");
        }
        return Parse(path, text);
    }

    public static ScriptedInput Parse(string fileName, string text)
    {
        var list = new List<Event>();
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.StartsWith(SettingPrefix, StringComparison.Ordinal))
            {
                var nv = line[SettingPrefix.Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (nv.Length == 2) settings[nv[0]] = nv[1];
                continue;
            }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1 || frame > MaxFrame)
                throw new ScriptException(fileName, lineNo, $"'{parts[0]}' is not a frame number (1 to {MaxFrame})");
            if (parts.Length < 2) throw new ScriptException(fileName, lineNo, "missing event after the frame number");
            string verb = parts[1];
            void Need(int n, string usage)
            {
                if (parts.Length != n) throw new ScriptException(fileName, lineNo, $"expected '{usage}'");
            }
            Key ParseKey(string s) => KeyNames.TryParse(s, out var k)
                ? k
                : throw new ScriptException(fileName, lineNo, $"unknown key '{s}'");
            float Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new ScriptException(fileName, lineNo, $"'{s}' is not a number");
            switch (verb)
            {
                case "key-down":
                    Need(3, "FRAME key-down KEY");
                    list.Add(new Event(frame, Verb.KeyDown, ParseKey(parts[2]), "", default));
                    break;
                case "key-up":
                    Need(3, "FRAME key-up KEY");
                    list.Add(new Event(frame, Verb.KeyUp, ParseKey(parts[2]), "", default));
                    break;
                case "key-press":
                    Need(3, "FRAME key-press KEY");
                    var key = ParseKey(parts[2]);
                    list.Add(new Event(frame, Verb.KeyDown, key, "", default));
                    list.Add(new Event(frame + 1, Verb.KeyUp, key, "", default));
                    break;
                case "pad-down":
                case "pad-up":
                case "pad-press":
                    Need(3, $"FRAME {verb} BUTTON");
                    if (!PadButtons.TryParse(parts[2], out var pad))
                        throw new ScriptException(fileName, lineNo, $"unknown pad button '{parts[2]}' (south east west north start select lb rb up down left right)");
                    if (verb != "pad-up") list.Add(new Event(frame, Verb.PadDown, Key.None, "", default, pad));
                    if (verb != "pad-down") list.Add(new Event(verb == "pad-press" ? frame + 1 : frame, Verb.PadUp, Key.None, "", default, pad));
                    break;
                case "pad-stick":
                    Need(4, "FRAME pad-stick H V");
                    float sh = Num(parts[2]), sv = Num(parts[3]);
                    if (sh < -1 || sh > 1 || sv < -1 || sv > 1) throw new ScriptException(fileName, lineNo, "pad-stick values must lie in [-1, 1]");
                    list.Add(new Event(frame, Verb.PadStick, Key.None, "", new Vector2(sh, sv)));
                    break;
                case "click":
                    Need(3, "FRAME click NAME");
                    list.Add(new Event(frame, Verb.Click, Key.None, parts[2], default));
                    break;
                case "joystick":
                    Need(4, "FRAME joystick H V");
                    float h = Num(parts[2]), v = Num(parts[3]);
                    if (h < -1 || h > 1 || v < -1 || v > 1) throw new ScriptException(fileName, lineNo, "joystick values must lie in [-1, 1]");
                    list.Add(new Event(frame, Verb.Joystick, Key.None, "", new Vector2(h, v)));
                    break;
                case "pointer-down":
                case "pointer-up":
                case "pointer-move":
                    Need(4, $"FRAME {verb} X Y");
                    var p = new Vector2(Num(parts[2]), Num(parts[3]));
                    var pv = verb == "pointer-down" ? Verb.PointerDown : verb == "pointer-up" ? Verb.PointerUp : Verb.PointerMove;
                    list.Add(new Event(frame, pv, Key.None, "", p));
                    break;
                case "type":
                    if (parts.Length < 3) throw new ScriptException(fileName, lineNo, "expected 'FRAME type TEXT'");
                    int at = line.IndexOf("type", StringComparison.Ordinal) + 4;
                    list.Add(new Event(frame, Verb.Type, Key.None, line[at..].TrimStart(), default));
                    break;
                case "clipboard":
                    if (parts.Length < 3) throw new ScriptException(fileName, lineNo, "expected 'FRAME clipboard TEXT'");
                    int from = line.IndexOf("clipboard", StringComparison.Ordinal) + 9;
                    list.Add(new Event(frame, Verb.Clipboard, Key.None, line[from..].TrimStart().Replace("\\n", "\n"), default));
                    break;
                default:
                    throw new ScriptException(fileName, lineNo, $"unknown event '{verb}'");
            }
        }
        // Stable: events of one frame keep their file order.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(x => x.e.Frame).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new ScriptedInput(ordered) { Settings = settings };
    }

    /// <summary>
    /// Relies on the sorted order. The release of a key-press counts too: a script of just "5
    /// key-press a" gives 6.
    /// </summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public void BeginFrame(int frame)
    {
        down.Clear();
        up.Clear();
        keyboardDown.Clear();
        keyboardUp.Clear();
        padDown.Clear();
        padUp.Clear();
        clicks.Clear();
        typed = "";
        pointerDown = pointerUp = padActive = false;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Verb)
            {
                case Verb.KeyDown:
                    if (held.Add(e.Key)) down.Add(e.Key);
                    if (keyboardHeld.Add(e.Key)) keyboardDown.Add(e.Key);
                    break;
                case Verb.KeyUp:
                    if (held.Remove(e.Key)) up.Add(e.Key);
                    if (keyboardHeld.Remove(e.Key)) keyboardUp.Add(e.Key);
                    break;
                case Verb.Click: clicks.Add(e.Text); break;
                case Verb.Joystick: stick = e.Value == Vector2.Zero ? null : e.Value; break;
                case Verb.PointerDown: pointer = e.Value; pointerHeld = true; pointerDown = true; break;
                case Verb.PointerUp: pointer = e.Value; pointerHeld = false; pointerUp = true; break;
                case Verb.PointerMove: pointer = e.Value; break;
                case Verb.Type: typed += e.Text; break;
                case Verb.Clipboard: clipboard = e.Text; break;
                case Verb.PadDown:
                    padActive = true;
                    if (padHeld.Add(e.Pad)) padDown.Add(e.Pad);
                    foreach (var k in PadKeys(e.Pad))
                        if (held.Add(k)) down.Add(k);
                    break;
                case Verb.PadUp:
                    if (padHeld.Remove(e.Pad)) padUp.Add(e.Pad);
                    foreach (var k in PadKeys(e.Pad))
                        if (held.Remove(k)) up.Add(k);
                    break;
                case Verb.PadStick:
                    padActive = true;
                    stick = e.Value == Vector2.Zero ? null : e.Value;
                    break;
            }
        }
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);
    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => pointerDown;
    public bool PointerUp => pointerUp;
    public string TypedText => typed;
    public Vector2? Stick => stick;
    public IReadOnlyList<string> Clicks => clicks;
    public string? GetClipboardText() => clipboard;
    /// <summary>A copy is what a later paste of the run gets, as on a desktop.</summary>
    public void SetClipboardText(string text) => clipboard = text;
    public bool PadActive => padActive;

    public bool GetKeyboardKey(Key key, InputPhase phase) =>
        (phase switch { InputPhase.Down => keyboardDown, InputPhase.Up => keyboardUp, _ => keyboardHeld }).Contains(key);

    public bool GetPadButton(PadButton button, InputPhase phase) =>
        (phase switch { InputPhase.Down => padDown, InputPhase.Up => padUp, _ => padHeld }).Contains(button);

    static IEnumerable<Key> PadKeys(PadButton b)
    {
        var (first, second) = PadButtons.Keys(b);
        if (first != Key.None) yield return first;
        if (second != Key.None) yield return second;
    }
}
