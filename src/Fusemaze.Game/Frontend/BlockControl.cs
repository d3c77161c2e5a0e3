using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// An overlay that blocks the controls under it while it is shown: it takes the pointer, and the controls
/// turn unusable, so neither keyboard focus nor a scripted click reaches them and they show as disabled. The
/// keys that do what the controls do (<see cref="keys"/>) are locked with them, so the keyboard obeys the same
/// lid as the pointer.
/// </summary>
public sealed class BlockControl : Component
{
    public List<Selectable> covered = new();
    public List<Key> keys = new();

    protected override void OnEnable()
    {
        Set(false);
        var ui = UISystem.Of(world);
        foreach (var key in keys) ui.LockKey(key);
    }

    protected override void OnDisable()
    {
        Set(true);
        var ui = UISystem.Of(world);
        foreach (var key in keys) ui.UnlockKey(key);
    }

    void Set(bool usable)
    {
        foreach (var c in covered) c.interactable = usable;
    }
}
