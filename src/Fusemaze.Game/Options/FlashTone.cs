using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>
/// Flash reduction: the colour a flash is drawn in. With the option on, the white-hot balls of the explosion
/// and the key pickup are drawn at a quarter of their opacity and the rings racing out at half, so nothing
/// lights up the whole view at once. The effects are built when they appear, so a change shows from the next one.
/// </summary>
public static class FlashTone
{
    public const float FlashScale = 0.25f;
    public const float RingScale = 0.5f;

    public static Color Flash(Color color) => GameOptions.FlashReduction ? color with { a = color.a * FlashScale } : color;
    public static Color Ring(Color color) => GameOptions.FlashReduction ? color with { a = color.a * RingScale } : color;
}
