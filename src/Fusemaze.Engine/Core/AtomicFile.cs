namespace Fusemaze.Engine.Core;

/// <summary>
/// Replaces a small file whole: the bytes go to "<c>name.tmp</c>", reach the disk, and the temp file is renamed
/// over the old one, so a crash or a full disk leaves the old file or the new one, never half of either.
/// </summary>
public static class AtomicFile
{
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Write <paramref name="bytes"/> to <paramref name="path"/> (owner-only on Unix); the folder must exist.</summary>
    /// <exception cref="IOException">The write or the rename failed; the old file is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the temp name cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathOf(path);
        // Whatever stands at the temp name (a leftover, or a link planted to make us write elsewhere) is
        // removed, never opened: deleting a link removes the link, and create-new refuses to follow one.
        // A folder there cannot be removed this way and the write fails with its reason.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(temp, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            // Ours: created new above, so removing it cannot touch anything else.
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        File.Move(temp, path, overwrite: true);
        // The rename lives in the folder's own data; until that reaches the disk a power cut can undo it.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) FolderSync.Flush(folder);
    }

    /// <summary>The same, for UTF-8 text.</summary>
    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
