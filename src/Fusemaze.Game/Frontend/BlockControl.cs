using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// An overlay that blocks the controls under it while it is shown: it takes the pointer, and the controls
/// turn unusable, so neither keyboard focus nor a scripted click reaches them and they show as disabled.
/// </summary>
public sealed class BlockControl : Component
{
    public List<Selectable> covered = new();

    protected override void OnEnable() => Set(false);
    protected override void OnDisable() => Set(true);

    void Set(bool usable)
    {
        foreach (var c in covered) c.interactable = usable;
    }
}
