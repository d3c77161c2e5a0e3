using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fusemaze.Engine.Core;

/// <summary>
/// Opens a file the game only appends to (the log, analytics) for writing, readable by the user only, without
/// ever writing through a link: a symbolic link at the name (planted to make us append to, and chmod, a file
/// elsewhere) is moved aside, unfollowed, and a new file made; the open itself refuses a final link, so a link
/// planted in between fails the open instead of being followed. A file there that is not the user's own is moved
/// aside too. On other systems the ordinary append is used.
/// </summary>
public static class AppendFile
{
    /// <summary>
    /// The open stream, positioned at the end. <paramref name="movedAside"/> says what was found at the name and
    /// moved away (for a log line), or is null.
    /// </summary>
    /// <exception cref="IOException">It cannot be opened, or is not a regular file (the message says why).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public static FileStream Open(string path, out string? movedAside)
    {
        movedAside = null;
        if (!OperatingSystem.IsLinux()) return Portable(path);
        movedAside = SetAsideLink(path);
        var stream = OpenNoFollow(path, exclusive: false, out bool foreign);
        if (!foreign) return stream;
        stream.Dispose();
        movedAside = MoveAside(path, ".foreign", "a file of another user");
        return OpenNoFollow(path, exclusive: true, out _);
    }

    static FileStream Portable(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Moves a symbolic link at <paramref name="path"/> (a dangling one too) to <c>NAME.link</c>, unfollowed;
    /// says so for a log line, or gives null when there was none. Linux only; elsewhere nothing is done.
    /// </summary>
    public static string? SetAsideLink(string path) =>
        OperatingSystem.IsLinux() && Lstat(path, out var st) && (st.Mode & 0xF000) == 0xA000 ? MoveAside(path, ".link", "a symbolic link") : null;

    static string MoveAside(string path, string suffix, string what)
    {
        var target = path + suffix;
        if (Rename(path, target) != 0)
            throw new IOException($"{what} stands at {path} and cannot be moved aside ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        return $"{what} stood at {path}; it was moved to {Path.GetFileName(target)}, unfollowed, and a new file made";
    }

    const int WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, AppendMode = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int ELoop = 40, ENxio = 6;

    // The one flag whose value differs among the Linux architectures we build for.
    static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    static FileStream OpenNoFollow(string path, bool exclusive, out bool foreign)
    {
        // Non-blocking so a FIFO without a reader fails at once instead of hanging the open; a regular file ignores it.
        int flags = WriteOnly | Create | AppendMode | NonBlocking | CloseOnExec | NoFollow | (exclusive ? Exclusive : 0);
        int fd = OpenFile(path, flags, 0b110_000_000);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = errno switch
            {
                ELoop => "a symbolic link was put at its name while it was being opened",
                ENxio => "it is not a regular file",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            if (errno == 13) throw new UnauthorizedAccessException($"{path}: {why}");
            throw new IOException($"{path}: {why}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Fstat(fd, out var st) || (st.Mode & 0xF000) != 0x8000)
        {
            handle.Dispose();
            throw new IOException($"{path}: it is not a regular file");
        }
        foreign = st.Uid != GetEuid();
        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    readonly record struct StatResult(int Mode, uint Uid);

    static bool Lstat(string path, out StatResult st) => Statx(AtFdCwd, path, AtSymlinkNoFollow, out st);

    static bool Fstat(int fd, out StatResult st) => Statx(fd, "", AtEmptyPath, out st);

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;

    // statx has one layout on every Linux architecture: uid at 20, mode at 28.
    static bool Statx(int dirfd, string path, int flags, out StatResult st)
    {
        var buffer = new byte[256];
        st = default;
        if (StatxCall(dirfd, path, flags, StatxType | StatxMode | StatxUid, buffer) != 0) return false;
        st = new StatResult(BitConverter.ToUInt16(buffer, 28), BitConverter.ToUInt32(buffer, 20));
        return true;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int StatxCall(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "rename")]
    static extern int Rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEuid();
}
