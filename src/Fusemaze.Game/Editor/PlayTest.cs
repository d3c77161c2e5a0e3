using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Editor;

/// <summary>
/// Plays the edited level in the game scene as a shipped level is played, then comes back to the editor on
/// Esc, a loss or a win. The game writes its progress (coins, keys, the level counter, volumes) as it plays;
/// during a play-test it writes into a copy of the preferences held in memory, so the stored progress stays
/// exactly as it was.
/// </summary>
public sealed class PlayTest : Component
{
    /// <summary>Seconds the win or the loss shows before the editor comes back.</summary>
    public const float ReturnDelay = 2f;

    /// <summary>The level the game scene builds in place of the stored level, while a play-test runs.</summary>
    public static LevelDescription? Level { get; private set; }

    static IPreferenceStore? stored;
    float endedFor = -1f;
    bool wonOnce;
    string returnScene = EditorScene.Name;
    Action? won;

    [ResetOnAppStart]
    internal static void Reset()
    {
        Level = null;
        stored = null;
    }

    /// <summary>
    /// Start playing <paramref name="level"/>: the preferences are flushed, then set aside for a copy. The run
    /// ends in <paramref name="returnTo"/>; <paramref name="onWin"/> runs there after a win, once the stored
    /// preferences are back.
    /// </summary>
    public static void Begin(World world, LevelDescription level, string returnTo = SceneNames.Editor, Action? onWin = null)
    {
        if (Level != null) return;
        Prefs.Save();
        stored = Prefs.Store;
        var copy = new MemoryPreferenceStore();
        foreach (var e in stored.Entries())
        {
            switch (e.Type)
            {
                case PrefType.Int: copy.SetInt(e.Key, e.IntValue); break;
                case PrefType.Float: copy.SetFloat(e.Key, e.FloatValue); break;
                default: copy.SetString(e.Key, e.StringValue); break;
            }
        }
        // Not the first level: its tutorial and its hand chooser belong to the shipped level 1.
        copy.SetInt(PrefKeys.CurrentLevel, 2);
        Prefs.Store = copy;
        Level = level;
        var watcher = world.CreateObject("PlayTest");
        watcher.KeepOnSceneLoad = true;
        watcher.AddComponent(new PlayTest { returnScene = returnTo, won = onWin });
        world.Scenes.Load(SceneNames.Level);
    }

    protected override void Update()
    {
        if (world.Scenes.ActiveScene != SceneNames.Level) return;
        var config = Config.Of(world);
        if (world.Input.GetKeyDown(Key.Escape)) { End(); return; }
        if (config == null) return;
        if (endedFor < 0 && (config.isDead || config.WonThisAttempt)) endedFor = 0;
        if (config.WonThisAttempt && !config.isDead) wonOnce = true;
        if (endedFor < 0) return;
        endedFor += world.Time.unscaledDeltaTime;
        if (endedFor >= ReturnDelay) End();
    }

    /// <summary>Back to the editor: the stored preferences come back untouched.</summary>
    void End()
    {
        if (stored != null) Prefs.Store = stored;
        stored = null;
        Level = null;
        world.Time.timeScale = 1f;
        Config.isPauseMenuOpen = false;
        world.Destroy(gameObject);
        if (wonOnce) won?.Invoke();
        world.Scenes.Load(returnScene);
    }
}
