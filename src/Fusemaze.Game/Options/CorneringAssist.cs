using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Options;

/// <summary>
/// Cornering assist: a character pushed straight into a wall corner while within a third of a cell of the
/// opening beside it slides sideways onto the opening's centre line, so the push carries it in. "Within a third
/// of a cell" is how far it still has to move sideways to fit through: its body overlaps the corner by at most
/// that much. (A slight overlap the collision already rounds off by itself; the assist is for the larger ones
/// that stop the character dead.) Only the corner it would catch on counts: in open floor nothing pulls the
/// character to the grid.
/// </summary>
public static class CorneringAssist
{
    /// <summary>The most the body may overlap the corner and still slide into the opening, in cells.</summary>
    public const float Reach = 1f / 3f;
    /// <summary>Closer than this the character is lined up already.</summary>
    const float Aligned = 0.01f;

    static readonly List<Collider> hits = new();

    /// <summary>
    /// The sideways velocity that lines the character at <paramref name="position"/> up with the opening ahead
    /// (its body <paramref name="radius"/> wide each side) when it is pushed along <paramref name="alongX"/> in
    /// direction <paramref name="sign"/>, or null when no corner is in the way. <paramref name="maxSpeed"/> caps the slide and <paramref name="dt"/> keeps it
    /// from overshooting the centre line.
    /// </summary>
    public static float? Slide(World world, Vector3 position, float radius, bool alongX, int sign, float maxSpeed, float dt)
    {
        float along = alongX ? position.X : position.Z;
        float lateral = alongX ? position.Z : position.X;
        float column = MathF.Round(lateral);
        float off = lateral - column;
        float overlap = MathF.Abs(off) - (0.5f - radius);
        if (MathF.Abs(off) < Aligned || overlap > Reach) return null;
        float ahead = MathF.Round(along) + sign;
        // The corner it catches on: the cell ahead on the side it leans to.
        float cornerColumn = column + MathF.Sign(off);
        if (!Blocked(world, alongX, ahead, cornerColumn, position.Y) || Blocked(world, alongX, ahead, column, position.Y)) return null;
        float speed = MathF.Min(maxSpeed, MathF.Abs(off) / MathF.Max(dt, 1e-4f));
        return -MathF.Sign(off) * speed;
    }

    /// <summary>Half the width of the character's body: its capsule's radius (0.3 when it has none).</summary>
    public static float BodyRadius(GameObject character) =>
        character.GetComponent<CapsuleCollider>() is { } capsule ? capsule.radius * MathF.Abs(character.transform.lossyScale.X) : 0.3f;

    static bool Blocked(World world, bool alongX, float along, float lateral, float y)
    {
        var physics = world.GetSystem<PhysicsWorld>();
        if (physics == null) return false;
        var centre = alongX ? new Vector3(along, y + 0.5f, lateral) : new Vector3(lateral, y + 0.5f, along);
        physics.OverlapSphere(centre, 0.25f, hits, includeTriggers: false);
        foreach (var c in hits)
        {
            var go = c.gameObject;
            if (go.CompareTag(Tags.Wall) || go.CompareTag(Tags.Brick) || go.CompareTag(Tags.Bomb)) return true;
        }
        return false;
    }
}
