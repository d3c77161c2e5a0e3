using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The interface's own sounds, through the sound table: every button under this object clicks when pressed,
/// every slider ticks as it passes each tenth of its range. Buttons and sliders are found once, at start;
/// the ones listed in <see cref="silent"/> (the play controls, which sound through the game) are left quiet.
/// </summary>
public sealed class UiSoundCues : Component
{
    /// <summary>Names of buttons that make no click.</summary>
    public HashSet<string> silent = new(StringComparer.Ordinal);

    protected override void Start()
    {
        var buttons = new List<Button>();
        gameObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            if (silent.Contains(button.gameObject.name)) continue;
            button.onClick.AddListener(() => AudioManager.Of(world)?.Play(SoundNames.UiClick));
        }
        var sliders = new List<Slider>();
        gameObject.GetComponentsInChildren(sliders, includeInactive: true);
        foreach (var slider in sliders)
        {
            if (!slider.interactable) continue;
            var s = slider;
            int step = Step(s, s.value);
            s.onValueChanged.AddListener(v =>
            {
                int now = Step(s, v);
                if (now == step) return;
                step = now;
                AudioManager.Of(world)?.Play(SoundNames.SliderTick);
            });
        }
    }

    static int Step(Slider s, float v) => s.maxValue > s.minValue ? (int)MathF.Floor((v - s.minValue) / (s.maxValue - s.minValue) * 10f + 0.5f) : 0;
}
