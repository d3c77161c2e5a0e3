namespace Fusemaze.Engine.Core;

/// <summary>
/// Marks a static, parameterless, internal or public method that puts class-wide values back to their
/// start values. <see cref="AppStart.ResetAll"/> calls every such method, so one process can start the
/// game many times. The list is made at build time (Fusemaze.Generators): each assembly registers its own
/// methods when it loads, so nothing is looked up by reflection and nothing can be trimmed away.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnAppStartAttribute : Attribute;

public static class AppStart
{
    static readonly object Gate = new();
    static readonly List<Action> Resets = new();

    /// <summary>
    /// Called by an assembly's generated registration, at its load, with its marked methods. An assembly not
    /// loaded yet has run none of its code, so its class-wide values are still fresh.
    /// </summary>
    public static void Register(Action[] resets)
    {
        ArgumentNullException.ThrowIfNull(resets);
        lock (Gate) Resets.AddRange(resets);
    }

    /// <summary>The resets registered so far (those of every loaded assembly).</summary>
    public static IReadOnlyList<Action> Registered
    {
        get { lock (Gate) return Resets.ToArray(); }
    }

    /// <summary>Reset the class-wide values of every loaded Fusemaze assembly.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
