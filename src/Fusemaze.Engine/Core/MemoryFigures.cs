using System.Diagnostics;
using System.Globalization;

namespace Fusemaze.Engine.Core;

/// <summary>How the process's memory splits, for the bench output: what the system holds for it, and of that the managed heap.</summary>
public static class MemoryFigures
{
    const double MiB = 1024 * 1024;

    /// <summary>"memory: resident 180.2 MiB (peak 201.0), managed heap 20.1 MiB (committed 31.5), 12 collections".</summary>
    public static string Line()
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        return string.Format(CultureInfo.InvariantCulture,
            "memory: resident {0:0.0} MiB (peak {1:0.0}), managed heap {2:0.0} MiB (committed {3:0.0}), {4} collections ({5} full)",
            self.WorkingSet64 / MiB, self.PeakWorkingSet64 / MiB, gc.HeapSizeBytes / MiB, gc.TotalCommittedBytes / MiB,
            GC.CollectionCount(0), GC.CollectionCount(2));
    }
}
