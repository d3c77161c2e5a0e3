using Fusemaze.Engine.Input;

namespace Fusemaze.Desktop.Input;

/// <summary>
/// Held / down / up per key from one frame's raw samples. A key pressed and released between two
/// frames never shows as held in the sampled state, only in the queue of presses; such a tap still
/// counts as held and down for the frame it arrives in and as up on the next one, so quick taps are
/// never lost.
/// </summary>
public sealed class KeyStates
{
    readonly int size = (int)KeyMap.All.Max() + 1;
    readonly bool[] held;
    readonly bool[] down;
    readonly bool[] up;
    readonly bool[] pressed;

    public KeyStates()
    {
        held = new bool[size];
        down = new bool[size];
        up = new bool[size];
        pressed = new bool[size];
    }

    /// <summary>Mark a key as pressed in this frame's queue (call before <see cref="Update"/>).</summary>
    public void QueuePress(Key key)
    {
        if (key != Key.None && (int)key < size) pressed[(int)key] = true;
    }

    /// <summary>Advance one frame; <paramref name="isDown"/> samples whether a key is held right now.</summary>
    public void Update(Func<Key, bool> isDown)
    {
        foreach (var key in KeyMap.All) Update(key, isDown(key));
        Array.Clear(pressed);
    }

    void Update(Key key, bool rawDown)
    {
        int i = (int)key;
        bool wasHeld = held[i];
        bool tapped = pressed[i];
        bool now = rawDown || tapped;
        down[i] = tapped || (now && !wasHeld);
        up[i] = wasHeld && !now;
        held[i] = now;
    }

    public bool Held(Key key) => (uint)key < (uint)size && held[(int)key];
    public bool Down(Key key) => (uint)key < (uint)size && down[(int)key];
    public bool Up(Key key) => (uint)key < (uint)size && up[(int)key];
}
