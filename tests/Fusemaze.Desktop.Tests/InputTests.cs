/*
 * Checks per-frame key edges and the merging of two input sources. KeyStates gets queued presses
 * plus a poll of the keys held now, and each Update turns them into down, held and up for one
 * frame. CompositeInput is driven through two fakes, window and script, and BeginFrame is called
 * after each change of their state and before the merged result is read.
 */
using System.Numerics;
using Fusemaze.Desktop.Input;
using Fusemaze.Engine.Input;

namespace Fusemaze.Desktop.Tests;

public class KeyStatesTests
{
    static Func<Key, bool> Held(params Key[] keys) => k => keys.Contains(k);

    [Fact]
    public void A_tap_inside_one_frame_is_down_and_held_that_frame_and_up_the_next()
    {
        var s = new KeyStates();
        // The press is queued but the poll reports nothing held, as when a key goes down and up
        // between two polls. The release therefore shows one frame later, so down and up do not
        // fall in the same frame.
        s.QueuePress(Key.Space);
        s.Update(Held());
        Assert.True(s.Down(Key.Space));
        Assert.True(s.Held(Key.Space));
        Assert.False(s.Up(Key.Space));
        s.Update(Held());
        Assert.False(s.Down(Key.Space));
        Assert.False(s.Held(Key.Space));
        Assert.True(s.Up(Key.Space));
        s.Update(Held());
        Assert.False(s.Up(Key.Space));
    }

    [Fact]
    public void A_held_key_is_down_once_then_held_then_up_on_release()
    {
        var s = new KeyStates();
        var log = new List<string>();
        void Frame(bool queued, bool held)
        {
            if (queued) s.QueuePress(Key.Left);
            s.Update(held ? Held(Key.Left) : Held());
            log.Add($"{(s.Down(Key.Left) ? "D" : "")}{(s.Held(Key.Left) ? "H" : "")}{(s.Up(Key.Left) ? "U" : "")}");
        }
        // The key is both queued and held here, yet it must give one "D" only: the next frame,
        // still held, logs just "H".
        Frame(queued: true, held: true);
        Frame(queued: false, held: true);
        Frame(queued: false, held: true);
        Frame(queued: false, held: false);
        Assert.Equal(new[] { "DH", "H", "H", "U" }, log);
    }
}

public class CompositeInputTests
{
    /// <summary>An input whose state a test sets directly.</summary>
    sealed class FakeInput : IInput
    {
        /// <summary>
        /// The three sets are independent, so a test has to fill in each one it needs; adding to
        /// down does not imply held.
        /// </summary>
        public readonly HashSet<Key> held = new(), down = new(), up = new();
        public Vector2 pointer;
        public bool pHeld, pDown, pUp;
        public string typed = "";
        public Vector2? stick;
        public List<string> clicks = new();
        /// <summary>
        /// Nothing is reset between frames: a state lasts until the test changes it.
        /// </summary>
        public void BeginFrame(int frame) { }
        public bool GetKey(Key key) => held.Contains(key);
        public bool GetKeyDown(Key key) => down.Contains(key);
        public bool GetKeyUp(Key key) => up.Contains(key);
        public Vector2 PointerPosition => pointer;
        public bool PointerHeld => pHeld;
        public bool PointerDown => pDown;
        public bool PointerUp => pUp;
        public string TypedText => typed;
        public Vector2? Stick => stick;
        public IReadOnlyList<string> Clicks => clicks;
    }

    [Fact]
    public void Keys_are_ored_and_an_up_is_hidden_while_the_other_still_holds_the_key()
    {
        var window = new FakeInput();
        var script = new FakeInput();
        var c = new CompositeInput(window, script);
        window.held.Add(Key.Right);
        script.down.Add(Key.Space);
        script.held.Add(Key.Space);
        script.up.Add(Key.Right);
        c.BeginFrame(1);
        Assert.True(c.GetKey(Key.Right));
        Assert.True(c.GetKeyDown(Key.Space));
        // The script releases Right while the window still holds it, so the merged key has not
        // gone up.
        Assert.False(c.GetKeyUp(Key.Right));
        window.typed = "ab";
        script.typed = "c";
        script.clicks.Add("PlayGame");
        c.BeginFrame(2);
        // Text is joined with the window's part first, then the script's.
        Assert.Equal("abc", c.TypedText);
        Assert.Equal(new[] { "PlayGame" }, c.Clicks);
    }

    [Fact]
    public void The_pointer_and_stick_follow_the_script_until_the_mouse_is_used()
    {
        var window = new FakeInput { pointer = new Vector2(10, 10) };
        var script = new FakeInput();
        var c = new CompositeInput(window, script);
        // The script's pointer is still at its default (0, 0) and unpressed, so the window's
        // position shows through.
        c.BeginFrame(1);
        Assert.Equal(new Vector2(10, 10), c.PointerPosition);

        script.pointer = new Vector2(500, 300);
        script.pDown = script.pHeld = true;
        script.stick = new Vector2(0, 1);
        window.stick = new Vector2(1, 0);
        c.BeginFrame(2);
        Assert.Equal(new Vector2(500, 300), c.PointerPosition);
        Assert.True(c.PointerDown);
        Assert.Equal(new Vector2(0, 1), c.Stick);

        script.pDown = false;
        script.pHeld = false;
        script.pUp = true;
        // The release frame must still report the script's position, or the click would end
        // somewhere other than where it was aimed.
        c.BeginFrame(3);
        Assert.Equal(new Vector2(500, 300), c.PointerPosition);
        Assert.True(c.PointerUp);

        script.pUp = false;
        // The window's pointer moves from (10, 10) to (20, 30) while the script's stays at (500,
        // 300); that movement hands control back to the mouse. The stick falls back to the
        // window's once the script's is null.
        window.pointer = new Vector2(20, 30);
        script.stick = null;
        c.BeginFrame(4);
        Assert.Equal(new Vector2(20, 30), c.PointerPosition);
        Assert.Equal(new Vector2(1, 0), c.Stick);
    }
}
