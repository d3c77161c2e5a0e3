using System.Numerics;
using Fusemaze.Engine.Input;

namespace Fusemaze.Testing;

/// <summary>A test's keyboard: the keys are the test's to say; no pointer, text, stick or clicks unless it says so.</summary>
public abstract class KeyInput : IInput
{
    public abstract void BeginFrame(int frame);
    public abstract bool GetKey(Key key);
    public abstract bool GetKeyDown(Key key);
    public virtual bool GetKeyUp(Key key) => false;
    public Vector2 PointerPosition => Vector2.Zero;
    public bool PointerHeld => false;
    public bool PointerDown => false;
    public bool PointerUp => false;
    public string TypedText => "";
    /// <summary>The analog stick (null: none in use); the UI feeds it to the on-screen joystick every frame.</summary>
    public Vector2? Stick { get; set; }
    public virtual IReadOnlyList<string> Clicks => Array.Empty<string>();
}
