using System.Globalization;
using System.Numerics;
using System.Text;
using Fusemaze.Engine.Input;

namespace Fusemaze.Game.Bot;

/// <summary>
/// The keyboard as the level bot plays it, written down as it goes in the executable's input-script form
/// (<c>FRAME key-down KEY</c>, <c>FRAME key-up KEY</c>, <c>FRAME key-press space</c>, <c>FRAME click NAME</c>), with the same meaning the
/// script reader gives those lines: a run of the executable with the script sees exactly these keys.
/// </summary>
public sealed class BotInput : IInput
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
    readonly HashSet<Key> wanted = new();
    readonly StringBuilder script = new();
    readonly List<string> clicks = new();
    string? clickNext;
    bool pressSpace;
    bool releaseSpace;

    /// <summary>The arrow keys to hold from the next frame on (the others are let go).</summary>
    public void Hold(params Key[] keys)
    {
        wanted.Clear();
        foreach (var k in keys) wanted.Add(k);
    }

    /// <summary>The arrow keys it will hold from the next frame on.</summary>
    public IReadOnlyCollection<Key> Wanted => wanted;

    /// <summary>Click the user-interface object of that name in the next frame.</summary>
    public void Click(string name) => clickNext = name;

    /// <summary>Press space for exactly the next frame.</summary>
    public void PressSpace() => pressSpace = true;

    public string Script => script.ToString();

    public void BeginFrame(int frame)
    {
        down.Clear();
        up.Clear();
        clicks.Clear();
        if (clickNext != null)
        {
            clicks.Add(clickNext);
            script.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" click ").Append(clickNext).Append('\n');
            clickNext = null;
        }
        if (releaseSpace)
        {
            // The second half of last frame's key-press.
            releaseSpace = false;
            if (held.Remove(Key.Space)) up.Add(Key.Space);
        }
        foreach (var k in Arrows)
        {
            bool want = wanted.Contains(k);
            if (want && held.Add(k))
            {
                down.Add(k);
                Line(frame, "key-down", k);
            }
            else if (!want && held.Remove(k))
            {
                up.Add(k);
                Line(frame, "key-up", k);
            }
        }
        if (pressSpace)
        {
            pressSpace = false;
            if (held.Add(Key.Space)) down.Add(Key.Space);
            Line(frame, "key-press", Key.Space);
            releaseSpace = true;
        }
    }

    static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    void Line(int frame, string verb, Key key) =>
        script.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(verb).Append(' ').Append(key.ToString().ToLowerInvariant()).Append('\n');

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);
    public Vector2 PointerPosition => Vector2.Zero;
    public bool PointerHeld => false;
    public bool PointerDown => false;
    public bool PointerUp => false;
    public string TypedText => "";
    public Vector2? Stick => null;
    public IReadOnlyList<string> Clicks => clicks;
}
