/*
 * Gives UI tests a world they drive by hand. HandInput keeps what a test asks for apart from what
 * the engine reads: BeginFrame copies the wanted state across, so press and release edges last one
 * frame. UIWorld builds a world around that input with one canvas, and its gesture helpers change
 * the input and then step frames so the change takes effect. Listeners added by Button append to
 * log, which tests compare as an ordered record of events.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Tests.UI;

/// <summary>Input set by hand between frames; a key or the pointer goes down in the first frame it is held.</summary>
sealed class HandInput : IInput
{
    /// <summary>
    /// Hold and Release touch only wanted, so they show in GetKey after the next BeginFrame. The
    /// other two sets hold the current and the previous frame.
    /// </summary>
    readonly HashSet<Key> wanted = new(), now = new(), before = new();
    bool pointerWanted, pointerNow, pointerBefore;

    public Vector2 PointerPosition { get; set; }
    public string TypedText { get; set; } = "";
    public Vector2? Stick { get; set; }
    public string? Clipboard { get; set; }
    public int ClipboardReads { get; private set; }
    public string? GetClipboardText()
    {
        ClipboardReads++;
        return Clipboard;
    }
    public readonly List<string> clicks = new();
    IReadOnlyList<string> IInput.Clicks => clicks;

    public void Hold(Key k) => wanted.Add(k);
    public void Release(Key k) => wanted.Remove(k);
    public void HoldPointer(bool on) => pointerWanted = on;

    public void BeginFrame(int frame)
    {
        // before must be filled from now before now is overwritten. In the other order both sets
        // would be equal, and no key would ever go down or up.
        before.Clear();
        before.UnionWith(now);
        now.Clear();
        now.UnionWith(wanted);
        pointerBefore = pointerNow;
        pointerNow = pointerWanted;
    }

    public bool GetKey(Key key) => now.Contains(key);
    public bool GetKeyDown(Key key) => now.Contains(key) && !before.Contains(key);
    public bool GetKeyUp(Key key) => !now.Contains(key) && before.Contains(key);
    public bool PointerHeld => pointerNow;
    public bool PointerDown => pointerNow && !pointerBefore;
    public bool PointerUp => !pointerNow && pointerBefore;
}

/// <summary>A world with a UI system, a canvas and helpers to build and poke elements.</summary>
sealed class UIWorld : IWorldFixture
{
    public const float Dt = WorldDriver.Dt;
    public readonly World world;
    World IWorldFixture.World => world;
    public readonly HandInput input = new();
    public readonly UISystem ui;
    public readonly GameObject canvas;
    public readonly List<string> log = new();

    public UIWorld()
    {
        world = EngineSystems.AddTo(new World(1, input));
        ui = UISystem.Of(world);
        canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
    }

    /// <summary>
    /// x and y are offsets from the parent's top-left corner, so a nested element at (50, 50) in a
    /// panel at (340, 160) lands at (390, 210).
    /// </summary>
    public GameObject Element(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent ?? canvas.transform);
        go.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        go.AddComponent<Image>();
        return go;
    }

    public Button Button(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var b = Element(name, x, y, w, h, parent).AddComponent<Button>();
        b.onClick.AddListener(() => log.Add("click " + name));
        b.onPointerEnter.AddListener(() => log.Add("enter " + name));
        b.onPointerExit.AddListener(() => log.Add("exit " + name));
        return b;
    }

    public void PointTo(float x, float y) => input.PointerPosition = new Vector2(x, y);

    /// <summary>Press at a point for one frame, release in the next.</summary>
    public void Tap(float x, float y)
    {
        // There is no step between pointing and pressing, so the element can get its enter and its
        // press in the same frame. The click follows in the second frame, on release.
        PointTo(x, y);
        input.HoldPointer(true);
        this.Step();
        input.HoldPointer(false);
        this.Step();
    }

    public void Press(Key k)
    {
        input.Hold(k);
        this.Step();
        input.Release(k);
        this.Step();
    }

    /// <summary>Type characters in one frame.</summary>
    public void Type(string chars)
    {
        input.TypedText = chars;
        this.Step();
        // Cleared after the frame, or the next step would type the same characters again.
        input.TypedText = "";
    }

    public void ScriptClick(string name)
    {
        input.clicks.Add(name);
        this.Step();
        // The engine reads this same list through IInput.Clicks, so it is emptied to keep the
        // click to one frame.
        input.clicks.Clear();
    }
}
