namespace Fusemaze.Engine.Core;

/// <summary>What the small JSON settings files of the data folder share: a size cap and how a damaged one is kept.</summary>
public static class SettingsFiles
{
    /// <summary>A settings file is a few lines; anything much larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Whether <paramref name="bytes"/> are UTF-8 throughout. The JSON parser checks only the structure and leaves
    /// the inside of strings to be decoded when read, where a bad byte throws; a file is checked whole up front.
    /// </summary>
    public static bool IsText(ReadOnlySpan<byte> bytes) => System.Text.Unicode.Utf8.IsValid(bytes);

    /// <summary>
    /// Move an unreadable settings file to "<c>name.damaged</c>" so the defaults written later do not destroy
    /// what the player may want back; says what happened, for the log line.
    /// </summary>
    public static string SetAside(string path)
    {
        if (BoundedFile.KindOf(path) != PathKind.RegularFile) return "left where it is (not a regular file)";
        try
        {
            File.Move(path, path + ".damaged", overwrite: true);
            return $"kept as {Path.GetFileName(path)}.damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({e.Message})";
        }
    }
}
