using System.Globalization;
using System.Text;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>
/// Keeps the feedback form's messages where no mail is set up: one file per message in <see cref="Folder"/>
/// (the data folder's <c>feedback/</c>), readable by the owner only. A file is always created new, so nothing
/// that already stands at its name (a file, a planted link) is opened or overwritten; a link in the folder's
/// place is refused.
/// </summary>
public sealed class FeedbackArchive(string folder)
{
    public const string FolderName = "feedback";

    public string Folder { get; } = folder;

    /// <summary>Writes the message to a new file and gives its path.</summary>
    /// <exception cref="IOException">The folder or the file cannot be made (the reason is in the message).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public string Save(FeedbackMessage message, DateTime utcNow)
    {
        EnsureFolder();
        var bytes = Encoding.UTF8.GetBytes($"Subject: {message.Subject}\n\n{message.Body}\n");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string path = Path.Combine(Folder, $"{stamp}-{Random.Shared.Next(0x10000):x4}.txt");
            try
            {
                using var stream = new FileStream(path, options);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return path;
            }
            // Taken (two messages in one second, or something planted there): another name.
            catch (IOException) when (attempt < 8 && Taken(path)) { }
        }
    }

    static bool Taken(string path) => new FileInfo(path) is { Exists: true } or { LinkTarget: not null };

    void EnsureFolder()
    {
        var info = new DirectoryInfo(Folder);
        if (info.LinkTarget != null || (File.Exists(Folder) && !info.Exists))
            throw new IOException($"{Folder} is not a folder of its own");
        if (info.Exists) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
