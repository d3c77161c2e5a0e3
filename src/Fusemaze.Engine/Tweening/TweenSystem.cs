using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tweening;

/// <summary>
/// Updates the world's tweens once per frame in the after-update phase (after Update and the routines),
/// in the order they were made. Tweens made while it runs get their first update in the next frame.
/// A callback that throws is logged and ends its tween. A scene switch ends every tween that is not linked to
/// (or targeting) an object kept across scene loads.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    readonly World world;
    readonly List<Tween> tweens = new();
    bool walking;

    public TweenSystem(World world) => this.world = world;

    /// <summary>The world's TweenSystem; every world made with the engine's systems has one.</summary>
    public static TweenSystem Of(World world) => world.RequireSystem<TweenSystem>();

    SystemOrder IWorldSystem.Order => new(FramePhases.AfterUpdate | FramePhases.SceneClearing, SystemRanks.Tweens);

    /// <summary>Tweens still running (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.parent == null && t.isActive) n++;
            return n;
        }
    }

    internal T Add<T>(T t) where T : Tween
    {
        t.system = this;
        t.createdScaled = world.Time.timeAsDouble;
        t.createdUnscaled = world.Time.unscaledTime;
        tweens.Add(t);
        return t;
    }

    void IWorldSystem.AfterUpdate(float dt)
    {
        var time = world.Time;
        int n = tweens.Count;
        walking = true;
        try
        {
            for (int i = 0; i < n; i++) Update(tweens[i], time);
        }
        finally { walking = false; }
        tweens.RemoveAll(static t => t.parent != null || !t.isActive);
    }

    static void Update(Tween t, GameTime time)
    {
        if (t.parent != null || !t.isActive) return;
        try
        {
            if (t.TargetGone)
            {
                t.KillQuietly();
                return;
            }
            double elapsed = t.Age(time) - t.delay;
            if (elapsed >= 0 && t.GotoTime(elapsed)) t.MarkCompleted();
        }
        catch (Exception e)
        {
            Log.Error($"tween {t.GetType().Name} failed and was stopped: {e}");
            t.KillQuietly();
        }
    }

    void IWorldSystem.SceneClearing()
    {
        foreach (var t in tweens)
            if (t.parent == null && t.isActive && !Survives(t)) t.KillQuietly();
        tweens.RemoveAll(static t => !t.isActive);
    }

    static bool Survives(Tween t)
    {
        if (Kept(t.link) || Kept(Anchor(t.target))) return true;
        if (t is Sequence s)
            foreach (var c in s.Children)
                if (Survives(c)) return true;
        return false;
    }

    static GameObject? Anchor(object? o) => o switch
    {
        GameObject g => g,
        Transform tr => tr.gameObject,
        Component c => c.gameObjectOrNull,
        _ => null,
    };

    static bool Kept(GameObject? g) => g != null && !g.IsDestroyed && g.transform.root.gameObject.KeepOnSceneLoad;

    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (t.parent != null || !t.isActive || !t.HasTarget(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal void KillAll()
    {
        foreach (var t in tweens) t.KillQuietly();
        if (!walking) tweens.Clear(); // during the update the walk drops them at its end
    }
}
