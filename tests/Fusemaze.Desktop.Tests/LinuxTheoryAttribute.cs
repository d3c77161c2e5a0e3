namespace Fusemaze.Desktop.Tests;

/// <summary>A theory about what only Linux does: elsewhere it is reported as skipped with its reason, never as passed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string reason)
    {
        if (!OperatingSystem.IsLinux()) Skip = reason;
    }
}
