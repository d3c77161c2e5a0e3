using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>The look a control has now; the renderer tints by it and rings the focused one.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a control's target image by state, multiplied with the image's own colour.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// A control the pointer and the keyboard can use: buttons, sliders and text fields. A control that
/// is not <see cref="interactable"/> still takes the pointer (nothing under it is hit) but reacts to
/// nothing and sends none of its events. Its target image (the Image on its own object unless set)
/// is tinted by <see cref="currentState"/>.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;
    public Image? targetGraphic;
    /// <summary>Reachable by keyboard navigation inside its panel.</summary>
    public bool navigable = true;

    public readonly UIEvent onPointerEnter = new();
    public readonly UIEvent onPointerExit = new();
    public readonly UIEvent onPointerDown = new();
    public readonly UIEvent onPointerUp = new();

    // Kept by the UI system.
    internal bool hovered;
    internal bool held;
    internal bool focused;

    /// <summary>Keyboard navigation is on this control (the renderer draws a focus ring).</summary>
    public bool isFocused => focused;

    public bool IsUsable => interactable && isActiveAndEnabled;

    public SelectionState currentState =>
        !interactable ? SelectionState.Disabled
        : held && hovered ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : focused ? SelectionState.Selected
        : SelectionState.Normal;

    public Color tint => colors.For(currentState);

    /// <summary>The image the state tints: <see cref="targetGraphic"/>, else the Image on this object.</summary>
    public Image? graphic => targetGraphic ?? GetComponent<Image>();

    protected override void OnDisable()
    {
        hovered = held = focused = false;
    }

    void IPointerHandler.OnPointerEnter(PointerEvent e) { if (interactable) onPointerEnter.Invoke(); }
    void IPointerHandler.OnPointerExit(PointerEvent e) { if (interactable) onPointerExit.Invoke(); }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        onPointerDown.Invoke();
        PointerDown(e);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (!interactable) return;
        onPointerUp.Invoke();
        PointerUp(e);
    }

    void IPointerHandler.OnPointerClick(PointerEvent e) { if (interactable) Clicked(); }
    void IPointerHandler.OnDrag(PointerEvent e) { if (interactable) Dragged(e); }

    private protected virtual void PointerDown(PointerEvent e) { }
    private protected virtual void PointerUp(PointerEvent e) { }
    private protected virtual void Dragged(PointerEvent e) { }
    private protected virtual void Clicked() { }

    /// <summary>Enter or space on the focused control.</summary>
    internal virtual void Submit() { }

    /// <summary>Left or right on the focused control; true when the control used the key.</summary>
    internal virtual bool Step(int direction) => false;
}

/// <summary>A push button: <see cref="onClick"/> runs on a click, a scripted click, or Enter/space while focused.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    /// <summary>Click the button from code, as a press would (nothing happens when it is not usable).</summary>
    public void Press()
    {
        if (IsUsable) onClick.Invoke();
    }

    private protected override void Clicked() => Press();
    internal override void Submit() => Press();
}
