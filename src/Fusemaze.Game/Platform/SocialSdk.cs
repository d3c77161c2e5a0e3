namespace Fusemaze.Game.Platform;

/// <summary>
/// The social SDK the game announces itself to. Its callbacks are delivered on the main thread:
/// the game changes the engine's time scale in them.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs when it has finished, whether or not it
    /// succeeded (read <see cref="IsInitialized"/>); <paramref name="onHideGame"/> runs with false when the
    /// SDK's screens cover the game and with true when the game is shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Tells the SDK that the app was opened or brought back.</summary>
    void ActivateApp();
}

/// <summary>
/// The social SDK of a desktop build: there is no outside service, so it initialises at once.
/// <see cref="Init"/> runs the completion before it returns, on the caller's thread: the game calls it
/// from a component on the main thread, so the callback is on the main thread too, and a manager made in
/// a frame has activated the app by the end of that same call (no frame of waiting to reason about).
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    readonly List<string> calls = new();
    Action<bool>? hideCallback;

    /// <param name="initialized">Started already, as by an earlier scene of the run.</param>
    public LocalSocialSdk(bool initialized = false) => IsInitialized = initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>Makes the next initialisations fail (tests of the failure path).</summary>
    public bool FailInit { get; set; }

    /// <summary>"Init" and "ActivateApp", in the order they were called.</summary>
    public IReadOnlyList<string> Calls => calls;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        calls.Add("Init");
        hideCallback = onHideGame;
        if (!FailInit) IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp() => calls.Add("ActivateApp");

    /// <summary>Acts as if the SDK's screens covered the game (<paramref name="gameShown"/> false) or went away (true).</summary>
    public void SimulateCover(bool gameShown) => hideCallback?.Invoke(gameShown);
}
