using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>One pointer event: where (reference coordinates) and on which UI object.</summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 position, GameObject target, Rect targetRect)
    {
        this.position = position;
        this.target = target;
        this.targetRect = targetRect;
    }

    public Vector2 position { get; }
    /// <summary>The object that handles the event (the hit element or its nearest handling ancestor).</summary>
    public GameObject target { get; }
    /// <summary>The target's rectangle on the canvas this frame (reference coordinates).</summary>
    public Rect targetRect { get; }
}

/// <summary>
/// A component on a UI object that wants pointer events. The UI gives each event to the enabled
/// handlers of the object that handles the hit: the top element under the pointer, or its nearest
/// ancestor with a handler (so a caption or icon inside a button counts as the button).
/// Down and up always come in pairs to the object pressed; click follows up only when the pointer is
/// released over that same object. Drag comes every frame the pointer is held after a down.
/// </summary>
public interface IPointerHandler
{
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerClick(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
}

/// <summary>
/// Pointer events of any element bound to handlers in the scene: the direction-pad buttons act while
/// held (down → move, up → stop) and repaint themselves on enter and exit.
/// </summary>
public sealed class EventTrigger : Component, IPointerHandler
{
    public readonly UIEvent<PointerEvent> onPointerEnter = new();
    public readonly UIEvent<PointerEvent> onPointerExit = new();
    public readonly UIEvent<PointerEvent> onPointerDown = new();
    public readonly UIEvent<PointerEvent> onPointerUp = new();
    public readonly UIEvent<PointerEvent> onPointerClick = new();

    void IPointerHandler.OnPointerEnter(PointerEvent e) => onPointerEnter.Invoke(e);
    void IPointerHandler.OnPointerExit(PointerEvent e) => onPointerExit.Invoke(e);
    void IPointerHandler.OnPointerDown(PointerEvent e) => onPointerDown.Invoke(e);
    void IPointerHandler.OnPointerUp(PointerEvent e) => onPointerUp.Invoke(e);
    void IPointerHandler.OnPointerClick(PointerEvent e) => onPointerClick.Invoke(e);
}
