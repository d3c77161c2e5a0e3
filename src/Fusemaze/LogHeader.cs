using System.Runtime.InteropServices;

namespace Fusemaze;

/// <summary>The log's first line: what ran, on what, so a log sent in a report says it without asking.</summary>
public static class LogHeader
{
    public static string Line(bool headless) =>
        $"fusemaze {Fusemaze.Game.Platform.AssemblyAppInfo.FromEntryAssembly().Version} | {OsName()} (kernel {Environment.OSVersion.Version}, {RuntimeInformation.OSArchitecture}) | " +
        $"{RuntimeInformation.FrameworkDescription} | GL renderer: {(headless ? "none (headless)" : "on the \"GL renderer\" line once the window is open")}";

    /// <summary>The distribution's name from os-release (PRETTY_NAME), else the platform's own.</summary>
    static string OsName()
    {
        foreach (var path in new[] { "/etc/os-release", "/usr/lib/os-release" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                foreach (var line in File.ReadLines(path))
                    if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                        return Fusemaze.Engine.Core.Log.Escape(line["PRETTY_NAME=".Length..].Trim('"'));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription;
    }
}
