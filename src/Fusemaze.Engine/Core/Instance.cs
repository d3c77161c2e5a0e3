namespace Fusemaze.Engine.Core;

/// <summary>
/// The class-wide <c>instance</c> rule of shared controllers: a new one registers only when no live one
/// is registered. A controller whose object has been removed (its scene unloaded) counts as absent.
/// Components look their controller up through <see cref="In"/>, so a second world (one a worker runs)
/// never reaches the objects of the world that registered it.
/// </summary>
public static class Instance
{
    public static bool IsLive(Component? c) => c != null && !c.IsRemoved && c.gameObjectOrNull is { IsDestroyed: false };

    /// <summary>Register <paramref name="candidate"/> in <paramref name="slot"/> unless a live one is there.</summary>
    public static bool Register<T>(ref T? slot, T candidate) where T : Component
    {
        if (IsLive(slot)) return false;
        slot = candidate;
        return true;
    }

    /// <summary>The one in <paramref name="slot"/> when it is live and lives in <paramref name="world"/>; otherwise none.</summary>
    public static T? In<T>(T? slot, World world) where T : Component =>
        IsLive(slot) && ReferenceEquals(slot!.world, world) ? slot : null;
}
