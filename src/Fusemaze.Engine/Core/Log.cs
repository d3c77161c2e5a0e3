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
    static string? filePath;
    static long written;
    static long rotateAt = RotateBytes;
    static string? lastMessage;
    static LogLevel lastLevel;
    static long repeats;
    static long lostLines;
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

    /// <summary>
    /// Lines that could not reach the log file since it was opened (a full disk): the first failure closes the file,
    /// is reported once through <see cref="WriteFailures"/>, and every line after it is counted here.
    /// </summary>
    public static long LostLines
    {
        get { lock (Gate) return lostLines; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            Captured.Value?.Add(level == LogLevel.Info ? message : $"{level}: {message}");
            if (file == null && !Verbose)
            {
                if (filePath != null) lostLines++;
                return;
            }
            // A line written every frame or step (a volume the player stands in) would fill the disk:
            // the file gets it once and a count when something else comes.
            if (level == lastLevel && string.Equals(message, lastMessage, StringComparison.Ordinal))
            {
                repeats++;
                return;
            }
            FlushRepeats();
            lastLevel = level;
            lastMessage = message;
            Emit(level, message);
        }
    }

    /// <summary>The width of the time that starts every line of the file: "2027-01-04 13:40:41.123 " (UTC).</summary>
    public const int StampLength = 24;
    static readonly char[] stamp = new char[StampLength];

    // Under the gate; formatted into a kept buffer, so a line costs no garbage for its time.
    static int Stamp(char[] into)
    {
        DateTime.UtcNow.TryFormat(into, out int n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        into[n] = ' ';
        return n + 1;
    }

    static void FlushRepeats()
    {
        if (repeats == 0) return;
        long n = repeats;
        repeats = 0;
        Emit(lastLevel, $"(the line above repeated {n} more time{(n == 1 ? "" : "s")})");
    }

    static void Emit(LogLevel level, string message)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "WARN  ",
            LogLevel.Error => "ERROR ",
            _ => "INFO  ",
        };
        // Text from outside (file names, level files, preference keys, click names) could carry a
        // terminal escape or a line break that forges a line of its own: controls are escaped, and a
        // break inside one message (a stack trace) continues indented.
        string safe = Sanitise(message);
        // Prefix and message go to the file's buffer one after the other and leave in one write: no garbage per line.
        if (file != null)
        {
            try
            {
                int stampLength = Stamp(stamp);
                file.Write(stamp, 0, stampLength);
                written += stampLength;
                file.Write(prefix);
                file.WriteLine(safe);
                file.Flush();
                written += prefix.Length + Encoding.UTF8.GetByteCount(safe) + 1;
                if (written >= rotateAt) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                WriteFailed(e);
            }
        }
        else if (filePath != null) lostLines++;
        if (Verbose)
        {
            try { Console.Error.WriteLine(prefix + safe); }
            catch (IOException) { }
        }
    }

    // Under the gate. The log is for diagnosis: a disk that is full (or a file gone bad) must never end the game.
    // The file is let go, since every later write would fail the same way; the lines from here on are counted.
    static void WriteFailed(Exception e)
    {
        lostLines++;
        DropFile();
        WriteFailures.Report(filePath ?? "log",
            $"the log {filePath} cannot be written ({e.Message}); the game plays on without it");
    }

    // Closing a writer flushes what it holds, which fails the same way on a full disk.
    static void DropFile()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>
    /// <paramref name="text"/> with every control character written as an escape (\n, \t, \x1B, \u2028…),
    /// line breaks included: safe to put on one line of the log or of stderr.
    /// </summary>
    public static string Escape(string? text) => Escaped(text ?? "", keepBreaks: false);

    static string Sanitise(string message) => Escaped(message, keepBreaks: true);

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    static string Escaped(string text, bool keepBreaks)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            if (keepBreaks && c == '\n') { sb.Append("\n    "); continue; }
            if (keepBreaks && c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                < '\u0100' => $"\\x{(int)c:X2}",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    /// <summary>A log file this large is moved aside (to NAME.1, replacing an older one), when a run opens it and as it grows.</summary>
    public const long RotateBytes = 8L << 20;

    /// <summary>
    /// Open (append) the log file, readable by the user only; the previous one is closed.
    /// A path that is a folder, a device or a pipe, or that cannot be written, throws an <see cref="IOException"/>
    /// whose message says which.
    /// </summary>
    public static void OpenFile(string path, long rotateBytes = RotateBytes)
    {
        lock (Gate)
        {
            CloseFile();
            filePath = path;
            rotateAt = rotateBytes;
            lostLines = 0;
            // A link at the name is moved away first, so the checks below see what we will really open.
            string? movedAside;
            try { movedAside = AppendFile.SetAsideLink(path); }
            catch (IOException e) { throw new IOException($"cannot open the log file {path}: {e.Message}", e); }
            switch (BoundedFile.KindOf(path))
            {
                case PathKind.Directory: throw new IOException($"cannot open the log file {path}: it is a folder");
                case PathKind.Other: throw new IOException($"cannot open the log file {path}: it is not a regular file");
            }
            // Some lines come every physics step while the player stands in a volume, so a long play
            // grows the file; one older file is kept, never more.
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= rotateAt) File.Move(path, path + ".1", overwrite: true);
            movedAside = Open() ?? movedAside;
            if (movedAside != null) Write(LogLevel.Warning, $"log: {movedAside}");
        }
    }

    /// <summary>Write the log to <paramref name="stream"/> as if it were the file at <paramref name="path"/> (tests: a disk that fails).</summary>
    internal static void OpenStream(Stream stream, string path)
    {
        lock (Gate)
        {
            CloseFile();
            filePath = path;
            rotateAt = RotateBytes;
            lostLines = 0;
            written = 0;
            file = new StreamWriter(stream, new UTF8Encoding(false));
        }
    }

    // What was moved away from the name to open it, or null.
    static string? Open()
    {
        FileStream stream;
        string? movedAside;
        try
        {
            stream = AppendFile.Open(filePath!, out movedAside);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"cannot open the log file {filePath}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new IOException($"cannot open the log file {filePath}: {e.Message}", e);
        }
        // A file left by an older build may be readable by others; the log names the player's folders.
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        written = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false));
        return movedAside;
    }

    // Under the gate. A failure to move or reopen leaves the log closed rather than stopping the game.
    static void Rotate()
    {
        DropFile();
        try
        {
            File.Move(filePath!, filePath + ".1", overwrite: true);
            if (Open() is { } movedAside) Emit(LogLevel.Warning, $"log: {movedAside}");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    static void CloseFile()
    {
        FlushRepeats();
        lastMessage = null;
        DropFile();
        filePath = null;
    }

    public static void Close()
    {
        lock (Gate) CloseFile();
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
