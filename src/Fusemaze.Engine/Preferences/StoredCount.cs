namespace Fusemaze.Engine.Preferences;

/// <summary>
/// Adding to a count the preferences keep (coins, keys, the rating prompt's counter). A hand-edited value near the
/// int maximum must not wrap negative with the next reward: the sum stops at the bounds instead.
/// </summary>
public static class StoredCount
{
    public static int Add(int count, long amount) => (int)Math.Clamp(count + amount, int.MinValue, int.MaxValue);
}
