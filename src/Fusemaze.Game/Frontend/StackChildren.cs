using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Keeps the shown children of a column one under the other from the top, so a hidden one leaves no hole (the
/// power-up offers after one is used). Children keep their own size; only their top edge moves.
/// </summary>
public sealed class StackChildren : Component
{
    public float gap;

    protected override void LateUpdate()
    {
        float y = 0;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<UIRect>() is not { } rect) continue;
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
            y += rect.sizeDelta.Y + gap;
        }
    }
}
