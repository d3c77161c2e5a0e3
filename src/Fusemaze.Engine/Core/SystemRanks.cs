namespace Fusemaze.Engine.Core;

/// <summary>
/// The frame order of the engine's systems: within each step a system takes, lower ranks run first.
/// The gaps leave room; the game's own systems rank from <see cref="Game"/> on, after the engine's.
/// </summary>
public static class SystemRanks
{
    /// <summary>Physics step.</summary>
    public const int Physics = 100;
    /// <summary>After input: pointer and keys become UI events. Scene clearing: the UI lets go of the scene's canvases.</summary>
    public const int UI = 200;
    /// <summary>After update: agents move, before the tweens.</summary>
    public const int Navigation = 300;
    /// <summary>After update: tweens. Scene clearing: the scene's tweens end.</summary>
    public const int Tweens = 400;
    /// <summary>Late: animators, then particles, so cameras see this frame's poses.</summary>
    public const int Animation = 500;
    /// <summary>Late: sequence players, then the main camera. Scene clearing: the virtual cameras go.</summary>
    public const int Cameras = 600;
    /// <summary>End of frame: finished and removed sources release their voices.</summary>
    public const int Audio = 700;
    /// <summary>The first rank of the game's systems.</summary>
    public const int Game = 1000;
}
