using System.Diagnostics;

namespace Fusemaze.Engine.Core;

/// <summary>A scene switch asked to happen in the background; a routine can yield it to wait for the switch.</summary>
public sealed class SceneLoad : IWaitCondition
{
    internal SceneLoad(string name, int requestedFrame)
    {
        SceneName = name;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal int RequestedFrame { get; }
    public bool isDone { get; internal set; }
    /// <summary>The name matched no scene; nothing will change.</summary>
    public bool Failed { get; internal set; }
    public float progress => isDone ? 1f : 0.5f;
    bool IWaitCondition.KeepWaiting => !isDone;
}

/// <summary>
/// Scenes by name. A switch takes effect at the end of the frame: every root object not kept on scene
/// loads is removed, then the new scene's builder runs. A background load completes (and switches) at
/// the end of the frame after the one that asked for it, so the asking frame sees it unfinished.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    string? pendingImmediate;
    SceneLoad? pendingBackground;

    internal SceneManager(World world) => this.world = world;

    public string ActiveScene { get; private set; } = "";
    public event Action<string>? SceneLoaded;
    /// <summary>How long the last switch took: the old scene removed and the new one built.</summary>
    public double LastSwitchMilliseconds { get; private set; }

    public void Register(string name, Action<World> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Switch at the end of this frame. An unknown name is logged and changes nothing.</summary>
    public bool Load([TypedName] string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"unknown scene '{name}'");
            return false;
        }
        pendingImmediate = name;
        return true;
    }

    public SceneLoad LoadInBackground([TypedName] string name)
    {
        var op = new SceneLoad(name, world.Time.frameCount);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"unknown scene '{name}'");
            op.Failed = true;
            op.isDone = true;
            return op;
        }
        pendingBackground = op;
        return op;
    }

    /// <summary>Build a scene at once (application start, tests).</summary>
    public void LoadNow(string name)
    {
        if (!Load(name)) return;
        SwitchPending();
    }

    internal void SwitchPending()
    {
        string? target = null;
        SceneLoad? op = null;
        if (pendingImmediate != null)
        {
            target = pendingImmediate;
            pendingImmediate = null;
        }
        else if (pendingBackground != null && pendingBackground.RequestedFrame < world.Time.frameCount)
        {
            op = pendingBackground;
            target = op.SceneName;
        }
        if (target == null) return;
        if (pendingBackground != null && (op != null || pendingBackground.SceneName == target))
        {
            pendingBackground.isDone = true;
            pendingBackground = null;
        }
        long t0 = Stopwatch.GetTimestamp();
        world.ClearScene();
        ActiveScene = target;
        using (world.Batch()) builders[target](world);
        LastSwitchMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Log.Info($"scene {target} loaded ({world.ObjectCount} objects)");
        SceneLoaded?.Invoke(target);
    }
}
