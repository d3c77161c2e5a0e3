using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Services;

/// <summary>
/// What the game does when something fails during play. Every contained failure saves the preferences, so a
/// later crash of the process cannot take the player's progress with it. A failure that escaped a component's
/// own step (an engine system, the host's frame) may have left the scene half-updated: the game goes back to
/// the menu and says so in plain words. Failing again soon after that means the menu itself is broken: the
/// game quits, with the preferences saved, instead of looping.
/// </summary>
public sealed class FaultRecovery
{
    public const string NoticeText = "Something went wrong, so the game went back to the menu.\nYour progress is saved.";
    /// <summary>A second escaped failure within this many frames of going back to the menu ends the run.</summary>
    public const int RetryWindowFrames = 600;
    /// <summary>Component failures save at most this often (one that fails every frame must not write every frame).</summary>
    const int SaveIntervalFrames = 60;
    const float NoticeSeconds = 6f;

    readonly World world;
    int recoveredAtFrame = int.MinValue / 2;
    int savedAtFrame = int.MinValue / 2;
    bool noticePending;

    FaultRecovery(World world)
    {
        this.world = world;
        world.Faulted += OnFault;
        world.Scenes.SceneLoaded += _ => ShowNoticeIfPending();
    }

    /// <summary>The run ended because the game failed again right after going back to the menu.</summary>
    public bool GaveUp { get; private set; }
    public int Recoveries { get; private set; }

    public static FaultRecovery Install(World world) => new(world);

    void OnFault(WorldFault fault)
    {
        int frame = world.Time.frameCount;
        if (fault.Escaped || frame - savedAtFrame >= SaveIntervalFrames)
        {
            savedAtFrame = frame;
            Prefs.Save(); // the store reports its own failures; it never throws
        }
        if (!fault.Escaped || GaveUp) return;
        if (frame - recoveredAtFrame < RetryWindowFrames)
        {
            GaveUp = true;
            Log.Error("the game failed again right after going back to the menu; quitting with the preferences saved");
            world.Quit();
            return;
        }
        recoveredAtFrame = frame;
        Recoveries++;
        noticePending = true;
        Log.Warning($"going back to the menu after a failure in {fault.Where}");
        world.Scenes.Load(SceneNames.Menu);
    }

    void ShowNoticeIfPending()
    {
        if (!noticePending) return;
        noticePending = false;
        var root = world.CreateObject("FaultNotice");
        root.AddComponent(new UICanvas { sortOrder = 1000 });
        root.AddComponent<UIRect>().Stretch();
        var panel = world.CreateObject("NoticePanel", root.transform);
        panel.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(860, 110));
        panel.AddComponent(new Image { color = new Color(0.1f, 0.08f, 0.07f, 0.88f) });
        var label = world.CreateObject("NoticeText", panel.transform);
        label.AddComponent<UIRect>().Stretch(16, 8, 16, 8);
        label.AddComponent(new Text { text = NoticeText, fontSize = 30, color = Color.white });
        root.AddComponent(new RemoveAfterRealTime { seconds = NoticeSeconds });
    }
}

/// <summary>Removes its object after some seconds of real time (a paused game still lets a notice go).</summary>
public sealed class RemoveAfterRealTime : Component
{
    public float seconds = 5f;
    float elapsed;

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= seconds) world.Destroy(gameObject);
    }
}
