using System.Runtime.InteropServices;
using System.Text;

namespace Fusemaze.Engine.Core;

/// <summary>What a path names, symbolic links followed.</summary>
public enum PathKind { Missing, RegularFile, Directory, Other }

/// <summary>
/// Reads files that come from outside (levels, preferences, input scripts) with two guards: only a
/// regular file is opened, so a FIFO cannot hang the game nor a device feed it without end; and the
/// read stops at a size cap counted in bytes actually read, since a device reports a length of 0.
/// </summary>
public static class BoundedFile
{
    /// <summary>What <paramref name="path"/> is, following symbolic links (a dangling link is missing).</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && StatxMode(path) is int mode)
        {
            if (mode < 0) return PathKind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => PathKind.RegularFile,
                0x4000 => PathKind.Directory,
                _ => PathKind.Other,
            };
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        // Elsewhere no portable call tells a FIFO from a file; the size cap still bounds a device.
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, is larger than the cap, or cannot be read (the message says which).</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case PathKind.Missing: throw new FileNotFoundException($"no such file: {path}", path);
            case PathKind.Directory: throw new IOException("it is a folder, not a file");
            case PathKind.Other: throw new IOException("it is not a regular file (a device, a pipe or a socket)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
            if (length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        }
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>The file read as UTF-8 text (a byte order mark dropped), with the guards of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
    }

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    const int AtFdCwd = -100;
    const uint StatxType = 1;

    // The file type and permission bits, -1 when nothing is there, null when statx cannot tell.
    static int? StatxMode(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0) return BitConverter.ToUInt16(buffer, 28);
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. Any other failure: let the ordinary calls decide.
            return errno is 2 or 20 ? -1 : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
