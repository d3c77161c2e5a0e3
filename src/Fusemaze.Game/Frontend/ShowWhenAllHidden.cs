using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>Keeps its children shown exactly while every one of <see cref="others"/> is hidden (a placeholder for optional offers).</summary>
public sealed class ShowWhenAllHidden : Component
{
    public GameObject?[] others = [];

    protected override void LateUpdate()
    {
        bool any = false;
        foreach (var o in others) any |= o != null && o.activeSelf;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf == any) child.SetActive(!any);
        }
    }
}
