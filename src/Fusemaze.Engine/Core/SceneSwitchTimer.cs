using System.Globalization;
using System.Runtime;

namespace Fusemaze.Engine.Core;

/// <summary>
/// What a scene switch costs the player: the switch itself (the old scene removed, the new one built, at the
/// end of a frame) and the new scene's first frame as the host times it (its first steps and, in a window, its
/// first drawing with the uploads it needs). One line per switch, also in the log:
/// "scene switch to Level 12.3 ms, first frame 4.5 ms (drawing 3.0), 0 collections, 1.2 ms compiling, 850 KB allocated" (collections,
/// the runtime's compiler on this thread and this thread's allocations over the two frames).
/// </summary>
public sealed class SceneSwitchTimer : IDisposable
{
    readonly SceneManager scenes;
    string? scene;
    double switchMs;
    // The frame whose end switched is done first; the one after it is the new scene's first.
    bool switchFrameDone;
    int collectionsBefore, collectionsSeen;
    TimeSpan jitBefore, jitSeen;
    long allocatedBefore, allocatedSeen;

    public SceneSwitchTimer(SceneManager scenes)
    {
        this.scenes = scenes;
        scenes.SceneLoaded += OnLoaded;
        collectionsSeen = GC.CollectionCount(0);
        jitSeen = JitInfo.GetCompilationTime(currentThread: true);
        allocatedSeen = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Stop listening to the scenes (the timer's run is over).</summary>
    public void Dispose() => scenes.SceneLoaded -= OnLoaded;

    void OnLoaded(string name)
    {
        scene = name;
        switchMs = scenes.LastSwitchMilliseconds;
        switchFrameDone = false;
        collectionsBefore = collectionsSeen;
        jitBefore = jitSeen;
        allocatedBefore = allocatedSeen;
    }

    /// <summary>Every line so far, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>
    /// After every frame, with its whole time and, from a window, the part of it spent drawing; returns the line
    /// when that frame was a new scene's first.
    /// </summary>
    public string? FrameDone(double frameMs, double drawMs = double.NaN)
    {
        if (scene == null)
        {
            collectionsSeen = GC.CollectionCount(0);
            jitSeen = JitInfo.GetCompilationTime(currentThread: true);
            allocatedSeen = GC.GetAllocatedBytesForCurrentThread();
            return null;
        }
        if (!switchFrameDone)
        {
            switchFrameDone = true;
            return null;
        }
        int collections = GC.CollectionCount(0) - collectionsBefore;
        jitSeen = JitInfo.GetCompilationTime(currentThread: true);
        allocatedSeen = GC.GetAllocatedBytesForCurrentThread();
        var line = string.Format(CultureInfo.InvariantCulture, "scene switch to {0} {1:0.0} ms, first frame {2:0.0} ms{3}, {4} collection{5}, {6:0.0} ms compiling, {7:0} KB allocated",
            scene, switchMs, frameMs, double.IsNaN(drawMs) ? "" : string.Format(CultureInfo.InvariantCulture, " (drawing {0:0.0})", drawMs), collections, collections == 1 ? "" : "s", (jitSeen - jitBefore).TotalMilliseconds, (allocatedSeen - allocatedBefore) / 1024.0);
        scene = null;
        collectionsSeen = GC.CollectionCount(0);
        Lines.Add(line);
        Log.Info(line);
        return line;
    }
}
