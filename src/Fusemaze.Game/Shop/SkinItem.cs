using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Shop;

/// <summary>One shop tile: the skin's picture while owned, a lock otherwise; its button selects the skin.</summary>
public sealed class SkinItem : Component
{
    public bool isLock;
    public GameObject? content;
    /// <summary>The lock shown while the skin is not owned.</summary>
    public GameObject? lockIcon;
    /// <summary>The mark around the tile of the skin shown on the stage.</summary>
    public GameObject? selectedMark;

    public void SetLock(bool owned)
    {
        isLock = owned;
        content?.SetActive(owned);
        lockIcon?.SetActive(!owned);
    }

    public void SetSelected(bool selected) => selectedMark?.SetActive(selected);
}
