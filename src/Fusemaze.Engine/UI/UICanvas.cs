using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree: its rectangle is the whole 1280×720 reference canvas. Canvases
/// draw in ascending <see cref="sortOrder"/> (equal orders in creation order), so a higher order is on top.
/// A canvas nested under another canvas's object is just part of the outer tree.
/// </summary>
public sealed class UICanvas : Component
{
    public int sortOrder;

    protected override void OnEnable()
    {
        ActiveSet<UICanvas>.Add(this);
        UISystem.Of(world); // a canvas on screen is one the pointer and keys can use
    }

    protected override void OnDisable() => ActiveSet<UICanvas>.Remove(this);

    /// <summary>The world's active root canvases, bottom first.</summary>
    public static void GetRoots(World world, List<UICanvas> results)
    {
        results.Clear();
        foreach (var c in ActiveSet<UICanvas>.Of(world))
            if (c.isActiveAndEnabled && !HasCanvasAbove(c)) results.Add(c);
        results.Sort(static (a, b) => a.sortOrder != b.sortOrder
            ? a.sortOrder.CompareTo(b.sortOrder)
            : a.gameObject.Id.CompareTo(b.gameObject.Id));
    }

    static bool HasCanvasAbove(UICanvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var other = t.gameObject.GetComponent<UICanvas>();
            if (other != null && other.isActiveAndEnabled) return true;
        }
        return false;
    }
}
