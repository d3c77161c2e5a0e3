namespace Fusemaze.Engine.Core;

/// <summary>
/// The class-wide <c>instance</c> rule of shared controllers: a new one registers only when no live one
/// is registered. A controller whose object has been removed (its scene unloaded) counts as absent.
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
}
