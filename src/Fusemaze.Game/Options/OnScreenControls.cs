using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// The game scene's pointer controls (both pads with their bomb buttons, the joystick, the tutorial's hands)
/// shown while the mouse or a touch drives and left out while keys or a gamepad do, with the key and pad
/// prompts that take the hands' place then; and the overview camera framing the map closer in the room the
/// controls leave. Nothing is deactivated: the hand chooser, the tutorial's locks and the one-hand switch
/// work on the controls as they always did, whichever is shown (<see cref="UIConceal"/>).
/// <see cref="PadShow.Always"/> is the touch layout as designed: the controls always, no prompts, no zoom.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>How much closer the overview frames the map without the controls: the map then reaches from
    /// below the top counters to just above the banner strip at 16:9.</summary>
    public const float CloseZoom = 1.07f;
    const float ZoomSeconds = 0.35f;

    public readonly List<UIConceal> pointerControls = new();
    public readonly List<UIConceal> prompts = new();
    public VirtualCamera? overview;
    public float wideFieldOfView = 56f;
    float zoom;

    /// <summary>How far the overview has moved in: 0 framed for the controls, 1 framed without them.</summary>
    public float Zoom => zoom;

    /// <summary>The vertical field of view that shows the map <see cref="CloseZoom"/> times larger.</summary>
    public static float CloseFieldOfView(float wide) =>
        2f * MathF.Atan(MathF.Tan(wide * MathF.PI / 360f) / CloseZoom) * 180f / MathF.PI;

    /// <summary>The controls are drawn this frame.</summary>
    public bool ControlsShown => GameOptions.OnScreenPad switch
    {
        PadShow.Always => true,
        PadShow.Never => false,
        _ => world.GetSystem<UISystem>()?.InputKinds.PointerRecent ?? true,
    };

    protected override void Start()
    {
        Apply();
        zoom = ControlsShown ? 0 : 1;
        Frame();
    }

    protected override void Update()
    {
        Apply();
        float target = ControlsShown ? 0 : 1;
        float step = world.Time.unscaledDeltaTime / ZoomSeconds;
        zoom = zoom < target ? MathF.Min(target, zoom + step) : MathF.Max(target, zoom - step);
        Frame();
    }

    void Apply()
    {
        var mode = GameOptions.OnScreenPad;
        var controls = mode switch { PadShow.Always => ConcealMode.Never, PadShow.Never => ConcealMode.Always, _ => ConcealMode.WhilePointerQuiet };
        var hints = mode switch { PadShow.Always => ConcealMode.Always, PadShow.Never => ConcealMode.Never, _ => ConcealMode.WhilePointerDrives };
        foreach (var c in pointerControls) c.mode = controls;
        foreach (var p in prompts) p.mode = hints;
    }

    void Frame()
    {
        if (overview == null) return;
        float close = CloseFieldOfView(wideFieldOfView);
        float eased = zoom * (2 - zoom);
        overview.fieldOfView = wideFieldOfView + (close - wideFieldOfView) * eased;
    }
}
