using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// A blast cell of a bomb: a small trigger on a neighbouring grid cell that decides, from the first wall
/// or brick it meets, whether a flame goes there. A wall blocks the cell and the one behind it; a brick
/// lets the flame in but no further.
/// </summary>
public sealed class BombDetecter : Component
{
    /// <summary>For an inner cell: where its partner stands in the bomb's <c>areas_plus</c>.</summary>
    public int index;
    /// <summary>The verdict: a flame goes on this cell.</summary>
    public bool isActive = true;
    /// <summary>True for an inner cell, false for an outer one.</summary>
    public bool original = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Wall))
        {
            gameObject.SetActive(false);
            if (original) BlockPartner();
            isActive = false;
        }
        if (other.gameObject.CompareTag(Tags.Brick))
        {
            gameObject.SetActive(false);
            isActive = true;
            if (original) BlockPartner();
        }
    }

    // An inner cell that met anything leaves its outer cell blocked, whatever the outer cell decided itself.
    void BlockPartner()
    {
        var bomb = transform.parent?.gameObject.GetComponent<BasicBomb>();
        if (bomb == null || index < 0 || index >= bomb.areas_plus.Count) return;
        var partner = bomb.areas_plus[index];
        partner.gameObject.SetActive(false);
        partner.isActive = false;
    }
}
