using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Options;

/// <summary>
/// Pause when the window loses focus (an option, on by default): the game scene's pause menu opens, as its
/// pause button opens it, and the sound drops to a murmur until the window has focus again. The pause menu
/// stays open when focus comes back; the player closes it.
/// </summary>
/// <remarks>
/// The pause goes in as a press of the pause button in the next frame's input, not as a call from outside
/// the frame: a recorded run then holds it like any other click and replays to the same state. The duck is
/// the output's master volume, not the sound table's volumes, so no game state depends on the focus.
/// </remarks>
public sealed class FocusPause
{
    /// <summary>The share of the volume left while the window is in the background.</summary>
    public const float Ducked = 0.25f;
    /// <summary>The game scene's pause button.</summary>
    public const string PauseButton = "OpenPauseUI";

    // A game world's own (a world resource): whether its sound is ducked, and the volume to give back.
    bool ducked;
    float before = 1f;

    public static bool IsDucked(World world) => world.Resource<FocusPause>().ducked;

    /// <summary>
    /// The window host reports each change of focus. Returns the control to press in the next frame (the
    /// pause button when the game scene is in play), or null.
    /// </summary>
    public static string? FocusChanged(World world, bool focused) => world.Resource<FocusPause>().Changed(world, focused);

    string? Changed(World world, bool focused)
    {
        var audio = world.GetSystem<AudioSystem>();
        if (focused || !GameOptions.PauseOnFocusLoss)
        {
            if (ducked && audio != null) audio.masterVolume = before;
            ducked = false;
            return null;
        }
        if (!ducked && audio != null)
        {
            before = audio.masterVolume;
            audio.masterVolume = before * Ducked;
        }
        ducked = true;
        var config = Config.Of(world);
        bool playing = config != null && !config.isDead
 && config.winPanel is not { activeSelf: true }
            && config.losePanel is not { activeSelf: true } && config.pauseUI is { activeSelf: false };
        Log.Info(playing ? "window lost focus: pausing, sound ducked" : "window lost focus: sound ducked");
        return playing ? PauseButton : null;
    }
}
