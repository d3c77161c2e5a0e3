namespace Fusemaze.Desktop.Tests;

/// <summary>
/// A window test. Where no display can be had (no DISPLAY, and no Xvfb to start) it is reported as skipped
/// with the reason, never as passed; under CI (CI=true), where a display is part of the set-up, it runs and
/// fails instead. A display that should be there but cannot be started fails the test as well.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (SkipReason(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), VirtualDisplay.XvfbPath() != null) is { } reason)
            Skip = reason;
    }

    /// <summary>Why a window test cannot run here, or null when it runs (it always does under CI).</summary>
    public static string? SkipReason(Func<string, string?> env, bool linux, bool xvfbInstalled)
    {
        if (string.Equals(env("CI"), "true", StringComparison.OrdinalIgnoreCase)) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY"))) return null;
        if (!linux) return VirtualDisplay.NotLinux;
        return xvfbInstalled ? null : VirtualDisplay.NoXvfb;
    }
}
