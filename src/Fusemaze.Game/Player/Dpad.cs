using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Player;

/// <summary>One button of the on-screen direction pad: lights up while the pointer is over it.</summary>
public sealed class Dpad : Component
{
    public Button? button;

    protected override void Start() => button = GetComponent<Button>();

    public void OnEventEnter() => Paint(button?.colors.highlightedColor);

    public void OnEventExit() => Paint(button?.colors.normalColor);

    public void OnClick() { }

    public void OnClicked(Button clicked) => Log.Info(clicked.gameObject.name);

    void Paint(Color? color)
    {
        var image = button?.graphic;
        if (image != null && color is { } c) image.color = c;
    }
}
