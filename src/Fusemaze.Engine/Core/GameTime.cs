namespace Fusemaze.Engine.Core;

/// <summary>
/// Frame time, physics step time and time scale. <see cref="deltaTime"/> is the scaled frame time,
/// and the physics step time while physics steps run (so a component's per-step code can use it too).
/// </summary>
public sealed class GameTime
{
    /// <summary>A stalled frame counts as this long at most, so a stall never causes a spiral of catch-up steps.</summary>
    public const float MaxFrameTime = 0.25f;
    public const float DefaultFixedDeltaTime = 1f / 60f;

    float scale = 1f;
    float pace = 1f;
    float frameDelta;
    internal bool inFixedStep;

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>1 is normal speed; 0 freezes game time, physics and game-time waits.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// The player's chosen pace of the game (0.7 is 70 %), apart from <see cref="timeScale"/>, which the game
    /// itself sets to pause and resume: scaled time runs at both.
    /// </summary>
    public float speed
    {
        get => pace;
        set => pace = float.IsFinite(value) && value > 0 ? MathF.Min(value, 1f) : 1f;
    }

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since the world started (the clock of game-time waits).</summary>
    public double timeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    /// <summary>Unscaled time since the world started.</summary>
    public double unscaledTime { get; private set; }
    /// <summary>Number of frames begun, 1 in the first frame.</summary>
    public int frameCount { get; private set; }
    /// <summary>Game time of the physics steps run so far.</summary>
    public double fixedTime { get; internal set; }

    internal void BeginFrame(float rawFrameTime)
    {
        float raw = rawFrameTime < 0 ? 0 : MathF.Min(rawFrameTime, MaxFrameTime);
        unscaledDeltaTime = raw;
        frameDelta = raw * scale * pace;
        timeAsDouble += frameDelta;
        unscaledTime += raw;
        frameCount++;
    }
}

/// <summary>
/// Turns scaled frame time into a whole number of fixed physics steps, carrying the remainder.
/// A remainder within a hair of a full step counts as a step, so 1/60 s frames give exactly one step each.
/// </summary>
public sealed class FixedStepAccumulator
{
    const double Tolerance = 1e-7;
    double accumulated;

    public FixedStepAccumulator(double step)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        Step = step;
    }

    public double Step { get; set; }
    public double Remainder => accumulated;

    /// <summary>Add scaled time and return how many steps are due now.</summary>
    public int Advance(double scaledDelta)
    {
        if (scaledDelta > 0) accumulated += scaledDelta;
        int steps = 0;
        while (accumulated + Tolerance >= Step)
        {
            accumulated -= Step;
            steps++;
        }
        if (accumulated < 0) accumulated = 0;
        return steps;
    }

    public void Reset() => accumulated = 0;
}
