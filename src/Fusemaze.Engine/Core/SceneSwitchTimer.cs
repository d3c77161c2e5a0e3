using System.Globalization;

namespace Fusemaze.Engine.Core;

/// <summary>
/// What a scene switch costs the player: the switch itself (the old scene removed, the new one built, at the
/// end of a frame) and the new scene's first frame as the host times it (its first steps and, in a window, its
/// first drawing with the uploads it needs). One line per switch, also in the log:
/// "scene switch to Level 12.3 ms, first frame 4.5 ms, 0 collections".
/// </summary>
public sealed class SceneSwitchTimer
{
    readonly SceneManager scenes;
    string? scene;
    double switchMs;
    // The frame whose end switched is done first; the one after it is the new scene's first.
    bool switchFrameDone;
    int collectionsBefore, collectionsSeen;

    public SceneSwitchTimer(SceneManager scenes)
    {
        this.scenes = scenes;
        scenes.SceneLoaded += OnLoaded;
        collectionsSeen = GC.CollectionCount(0);
    }

    void OnLoaded(string name)
    {
        scene = name;
        switchMs = scenes.LastSwitchMilliseconds;
        switchFrameDone = false;
        collectionsBefore = collectionsSeen;
    }

    /// <summary>Every line so far, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>After every frame, with its whole time; returns the line when that frame was a new scene's first.</summary>
    public string? FrameDone(double frameMs)
    {
        if (scene == null)
        {
            collectionsSeen = GC.CollectionCount(0);
            return null;
        }
        if (!switchFrameDone)
        {
            switchFrameDone = true;
            return null;
        }
        int collections = GC.CollectionCount(0) - collectionsBefore;
        var line = string.Format(CultureInfo.InvariantCulture, "scene switch to {0} {1:0.0} ms, first frame {2:0.0} ms, {3} collection{4}",
            scene, switchMs, frameMs, collections, collections == 1 ? "" : "s");
        scene = null;
        collectionsSeen = GC.CollectionCount(0);
        Lines.Add(line);
        Log.Info(line);
        return line;
    }
}
