using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Options;

/// <summary>
/// While a gamepad drives and a panel takes its buttons, a line in the lower right corner of the screen names them in the
/// pad's own glyphs: "A SELECT   START BACK" (south presses the focused control, start backs out). The rating prompt
/// has no way back but its own buttons, so there it says "A SELECT" alone. On a canvas of its own above every scene.
/// </summary>
public sealed class PadHints : Component
{
    public const string CanvasName = "PadHintCanvas";

    public GameObject? strip;
    public Text? label;

    string? withBack, selectOnly;

    protected override void Update()
    {
        if (strip == null || label == null) return;
        var ui = world.GetSystem<UISystem>();
        var panel = ui?.topPanel;
        bool show = ui != null && panel != null && ui.InputKinds.Last == InputKind.Gamepad;
        if (show)
        {
            // Built once: the menus' pad buttons are fixed, so the glyphs never change.
            // The table's "{0} SELECT   {1} BACK" and "{0} SELECT".
            withBack ??= PadBindings.Glyph(PadButton.South) + " SELECT   " + PadBindings.Glyph(PadButton.Start) + " BACK";
            selectOnly ??= PadBindings.Glyph(PadButton.South) + " SELECT";
            var text = panel!.gameObject.GetComponentInParent<Rating.RateGame>() != null ? selectOnly : withBack;
            if (!ReferenceEquals(label.text, text)) label.text = text;
        }
        if (strip.activeSelf != show) strip.SetActive(show);
    }

    /// <summary>The hint's canvas, kept on every scene load; nothing shows until a pad drives a panel.</summary>
    public static PadHints Build(World world)
    {
        var root = world.CreateObject(CanvasName);
        root.KeepOnSceneLoad = true;
        var hints = new PadHints();
        using (world.Batch())
        {
            // Over the scenes and the ad cards, under the failure notice.
            root.AddComponent(new UICanvas { sortOrder = 950 });
            var strip = Element(world, root, "padHint", new Vector2(1, 1), new Vector2(-8, -4), new Vector2(264, 30), new Vector2(1, 1));
            Rounded(strip, Ink.WithAlpha(0.85f), 12f).raycastTarget = false;
            hints.label = Label(Fill(world, strip, "text", 3), "", 20f, Color.white);
            hints.strip = strip;
            strip.SetActive(false);
            root.AddComponent(hints);
        }
        return hints;
    }
}
