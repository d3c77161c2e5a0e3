using System.Runtime.InteropServices;

namespace Fusemaze.Engine.Core;

/// <summary>
/// Flushes a folder's entries (new names, renames) to disk. .NET has no call for it and will not open a
/// directory as a file, so on Linux we ask libc directly; elsewhere this does nothing.
/// </summary>
internal static class FolderSync
{
    const int ReadOnly = 0;
    const int CloseOnExec = 0x80000;
    static bool unavailable;

    // O_DIRECTORY differs between architectures (asm-generic vs. the ARM and PowerPC headers).
    static int DirectoryOnly => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Armv6 or Architecture.Arm64 or Architecture.Ppc64le => 0x4000,
        _ => 0x10000,
    };

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || unavailable) return;
        int fd;
        try
        {
            fd = open(folder, ReadOnly | DirectoryOnly | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc we cannot bind to: the file itself is still flushed, only the rename may lag.
            unavailable = true;
            return;
        }
        if (fd < 0) throw Failure("open", folder);
        try
        {
            if (fsync(fd) != 0) throw Failure("flush", folder);
        }
        finally
        {
            // The flush was checked above; closing a read-only folder handle has nothing left to report.
            _ = close(fd);
        }
    }

    static IOException Failure(string what, string folder) =>
        new($"cannot {what} the folder {folder}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
