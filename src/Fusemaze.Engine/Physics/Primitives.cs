using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Physics;

/// <summary>The ready-made objects the engine can create.</summary>
public enum PrimitiveKind
{
    /// <summary>A unit cube (edge 1, centred on its origin) with a box collider of the same size.</summary>
    Cube,
}

/// <summary>
/// Creates primitive objects. Physics gives them their collider; whatever draws them (a mesh renderer)
/// is added by <see cref="Decorate"/>, which the rendering side sets once, so physics needs to know
/// nothing about drawing and a headless run may leave it unset.
/// </summary>
public static class Primitives
{
    /// <summary>Called for every primitive right after its collider is added, before it is returned.</summary>
    public static Action<GameObject, PrimitiveKind>? Decorate { get; set; }

    /// <summary>A new root object named after the kind ("Cube"), at the origin, not rotated, scale 1.</summary>
    public static GameObject CreatePrimitive(World world, PrimitiveKind kind)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (kind != PrimitiveKind.Cube) throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such primitive");
        var go = world.CreateObject("Cube");
        go.AddComponent(new BoxCollider());
        Decorate?.Invoke(go, kind);
        return go;
    }
}
