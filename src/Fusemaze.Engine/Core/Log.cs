using System.Text;

namespace Fusemaze.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log. Every line goes to the log file (when one is open) and, when verbose, to stderr.
/// Components write short lines here; nothing that behaves depends on it, and it never carries a credential.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    // Capture belongs to the logical flow that turned it on (a test and what it calls, background
    // tasks it starts included), so tests running side by side never see each other's lines.
    static readonly AsyncLocal<List<string>?> Captured = new();

    /// <summary>Echo every line to stderr.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Keep lines written by this logical flow in memory for tests to read (see <see cref="CapturedLines"/>).</summary>
    public static bool Capture
    {
        get => Captured.Value != null;
        set => Captured.Value = value ? Captured.Value ?? new List<string>() : null;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            Captured.Value?.Add(level == LogLevel.Info ? message : $"{level}: {message}");
            if (file == null && !Verbose) return;
            string prefix = level switch
            {
                LogLevel.Warning => "WARN  ",
                LogLevel.Error => "ERROR ",
                _ => "INFO  ",
            };
            // Prefix and message go to the file's buffer one after the other and leave in one write, so a
            // line written every physics step (the tutorial volumes do) makes no garbage.
            if (file != null)
            {
                file.Write(prefix);
                file.WriteLine(message);
                file.Flush();
            }
            if (Verbose) Console.Error.WriteLine(prefix + message);
        }
    }

    /// <summary>A log file this large is moved aside (to NAME.1, replacing an older one) when a run opens it.</summary>
    public const long RotateBytes = 8L << 20;

    /// <summary>Open (append) the log file; the previous one is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            // Some lines come every physics step while the player stands in a volume, so a long play
            // grows the file; one older file is kept, never more.
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= RotateBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file = new StreamWriter(stream, new UTF8Encoding(false));
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static string[] CapturedLines()
    {
        lock (Gate) return Captured.Value?.ToArray() ?? Array.Empty<string>();
    }

    public static void ClearCaptured()
    {
        lock (Gate) Captured.Value?.Clear();
    }
}
