using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Preferences;

/// <summary>
/// The preferences kept in one JSON file, prefs.json, in the data folder: a format version, every key
/// with its type and value, and a SHA-256 of the entries so that a file changed by a single byte is
/// noticed instead of handing the game a wrong coin count.
/// <para>
/// <see cref="Save"/> writes a temporary file beside it, flushes it to disk, renames it over the old
/// file and flushes the folder, so a crash or power cut at any moment leaves either the old or the new
/// file, never a mix. The temporary file is made new each time (whatever stands at its name is removed,
/// never written through), so a link planted there cannot redirect the save. A file that cannot be read
/// is moved aside with a timestamp and the game starts with empty preferences; nothing of it is lost or
/// overwritten. A file that reads well but whose checksum does not match (players edit their saves) is
/// loaded, with a warning and a copy kept aside; the next save writes a fresh checksum.
/// </para>
/// Like the rest of the engine it is used from the main thread only.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;
    /// <summary>Files larger than this are not read: a full game's preferences take a few kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    bool dirty;
    // Set when a damaged file could not be moved aside: writing would destroy what we could not read.
    bool saveBlocked;

    public FilePreferenceStore(string folder, string fileName = FileName)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        TempPath = AtomicFile.TempPathOf(FilePath);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }

    /// <summary>What was wrong with the file found at start; null when it was sound or absent.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the damaged file found at start was moved to; null when none was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>The file found at start read well but its checksum did not match: it was edited by hand, and loaded.</summary>
    public bool WasEdited { get; private set; }

    /// <summary>Where a copy of the hand-edited file was kept; null when there was none or the copy failed.</summary>
    public string? EditedCopyPath { get; private set; }

    /// <summary>One line saying what was done with an unusable file found at start (for stderr); null when all was well.</summary>
    public string? LoadReport { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds (or before any failed).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// A short text in plain words for the player, when the game lost or could not keep their saved
    /// progress (an unreadable file found at start, a failed save); null when there is nothing to tell.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with the log line when a save fails, once for each new problem (not at every retry).</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Something was written since the last successful save.</summary>
    public bool HasUnsavedChanges => dirty;

    protected override bool Delete(string key)
    {
        if (!base.Delete(key)) return false;
        dirty = true;
        return true;
    }

    protected override void Put(PrefEntry entry)
    {
        if (values.TryGetValue(entry.Key, out var old) && old.SameAs(entry)) return;
        base.Put(entry);
        dirty = true;
    }

    /// <summary>
    /// Write the file if anything changed since the last save. A failure (disk full, folder gone) is
    /// logged and the changes stay pending for the next save: the game keeps running on its values.
    /// </summary>
    public override void Save()
    {
        if (!dirty) return;
        if (saveBlocked)
        {
            Log.Warning($"preferences are not saved: {FilePath} could not be read nor moved aside, and saving would overwrite it");
            return;
        }
        try
        {
            WriteAtomically(Encode(values.Values));
            dirty = false;
            if (SaveProblem != null)
            {
                Log.Info($"preferences saved to {FilePath} again");
                if (Notice == SaveNotice) Notice = null;
            }
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var line = $"preferences could not be saved to {FilePath}: {e.Message}; the game keeps them and tries again at the next save";
            Log.Warning(line);
            Notice = SaveNotice;
            if (SaveProblem == e.Message) return;
            SaveProblem = e.Message;
            SaveFailed?.Invoke(line);
        }
    }

    const string SaveNotice = "Your progress could not be saved. The game keeps trying; see fusemaze.log.";

    void Load()
    {
        RemoveLeftoverTemp();
        byte[] bytes;
        try
        {
            // A FIFO or a device in the file's place is refused unread; the read stops at the cap.
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link to nothing (a synced folder not mounted) is not a first start: the player hears of it and
            // the link is kept aside, where the save would otherwise have replaced it.
            if (LinkTarget(FilePath) is { } target) SetAside($"it is a symbolic link to {target}, which is not there");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }
        try
        {
            var entries = Decode(bytes, out bool checksumMatches);
            foreach (var entry in entries) values[entry.Key] = entry;
            if (!checksumMatches) KeepEditedCopy();
        }
        catch (DamagedFileException e)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    // Every entry read and well typed, only the checksum differs: the player changed a value by hand.
    // Their values are used; the file as it was is copied aside, and the next save seals it afresh.
    void KeepEditedCopy()
    {
        WasEdited = true;
        dirty = true;
        var target = FreeName("edited");
        try
        {
            File.Copy(FilePath, target, overwrite: false);
            EditedCopyPath = target;
            Log.Warning($"preferences file {FilePath} was changed by hand (its checksum does not match); its values are used, a copy was kept as {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences file {FilePath} was changed by hand (its checksum does not match); its values are used (no copy could be kept: {e.Message})");
        }
    }

    string FreeName(string what)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.{what}-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.{what}-{stamp}-{n}";
        return target;
    }

    // A temp file is only ever half of an interrupted save; the real file is still the last good one.
    void RemoveLeftoverTemp()
    {
        if (!File.Exists(TempPath)) return;
        if (TryDelete(TempPath)) Log.Info($"removed {TempPath} left by an interrupted save");
    }

    void SetAside(string problem)
    {
        LoadProblem = problem;
        var target = FreeName("damaged");
        try
        {
            File.Move(FilePath, target);
            DamagedCopyPath = target;
            LoadReport = $"preferences file {FilePath} is damaged ({problem}); it was kept as {Path.GetFileName(target)} and the game starts with empty preferences";
            // Short enough for one line on screen; the file's new name is on stderr and in the log.
            Notice = "Your saved progress could not be read, so a new game starts (the old file is kept).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            LoadReport = $"preferences file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); the game starts with empty preferences and will not overwrite it";
            Notice = "Your save could not be read; it is left untouched and this run will not be saved.";
        }
        Log.Warning(LoadReport);
    }

    void WriteAtomically(byte[] bytes)
    {
        if (!Directory.Exists(Folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var parent = Path.GetDirectoryName(Folder);
            if (parent != null) FolderSync.Flush(parent);
        }
        AtomicFile.Write(FilePath, bytes);
    }

    static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not remove {path}: {e.Message}");
            return false;
        }
    }

    // ---- file format ----

    const string TypeInt = "int", TypeFloat = "float", TypeString = "string";

    /// <summary>The file's bytes for these entries.</summary>
    public static byte[] Encode(IEnumerable<PrefEntry> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        Ascii(buffer, $"{{\n  \"format\": {FormatVersion},\n  \"entries\": [");
        int start = buffer.WrittenCount - 1;
        using (var json = new Utf8JsonWriter(buffer))
        {
            bool first = true;
            foreach (var entry in entries)
            {
                Ascii(buffer, first ? "\n    " : ",\n    ");
                first = false;
                json.Reset(buffer);
                WriteEntry(json, entry);
                json.Flush();
            }
        }
        Ascii(buffer, "\n  ]");
        var checksum = Checksum(buffer.WrittenSpan[start..]);
        Ascii(buffer, $",\n  \"sha256\": \"{checksum}\"\n}}\n");
        return buffer.WrittenSpan.ToArray();
    }

    static void WriteEntry(Utf8JsonWriter json, PrefEntry entry)
    {
        json.WriteStartObject();
        json.WriteString("key", entry.Key);
        switch (entry.Type)
        {
            case PrefType.Int:
                json.WriteString("type", TypeInt);
                json.WriteNumber("value", entry.IntValue);
                break;
            case PrefType.Float:
                json.WriteString("type", TypeFloat);
                // The writer prints the shortest text that parses back to the same float; JSON has
                // no number for NaN or the infinities, so those are spelled out.
                if (float.IsFinite(entry.FloatValue)) json.WriteNumber("value", entry.FloatValue);
                else json.WriteString("value", entry.FloatValue.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString("type", TypeString);
                json.WriteString("value", entry.StringValue);
                break;
        }
        json.WriteEndObject();
    }

    /// <summary>The entries of a file's bytes; a <see cref="DamagedFileException"/> says what is wrong
    /// (a checksum that does not match among it).</summary>
    public static List<PrefEntry> Decode(byte[] bytes)
    {
        var entries = Decode(bytes, out bool checksumMatches);
        return checksumMatches ? entries : throw new DamagedFileException("the checksum does not match the entries");
    }

    /// <summary>
    /// The entries of a file's bytes, telling whether the checksum matches them; a <see cref="DamagedFileException"/>
    /// says what is wrong with a file that does not read or holds a badly typed entry.
    /// </summary>
    public static List<PrefEntry> Decode(byte[] bytes, out bool checksumMatches)
    {
        // A byte order mark, as some editors write, is no damage.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Length == 0) throw new DamagedFileException("the file is empty");
        // Checked up front: the parser leaves the inside of strings to be decoded when read.
        if (!Utf8.IsValid(bytes)) throw new DamagedFileException("it is not valid UTF-8 text");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new DamagedFileException($"not valid JSON: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DamagedFileException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
                throw new DamagedFileException("it has no format version");
            if (!format.TryGetInt32(out var version) || version != FormatVersion)
                throw new DamagedFileException($"unknown format version {Excerpt(format)}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new DamagedFileException("it has no list of entries");
            if (!root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String)
                throw new DamagedFileException("it has no checksum");
            // GetRawText is the entries exactly as they stand in the file, so this hashes the written bytes.
            checksumMatches = sum.GetString() == Checksum(Encoding.UTF8.GetBytes(list.GetRawText()));

            var entries = new List<PrefEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var entry = ReadEntry(item, index++);
                if (!seen.Add(entry.Key)) throw new DamagedFileException($"key \"{Log.Escape(entry.Key)}\" appears twice");
                entries.Add(entry);
            }
            return entries;
        }
    }

    static PrefEntry ReadEntry(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new DamagedFileException($"entry {index} is not an object");
        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
            throw new DamagedFileException($"entry {index} has no key");
        var key = keyElement.GetString()!;
        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw new DamagedFileException($"entry \"{Log.Escape(key)}\" has no type");
        if (!item.TryGetProperty("value", out var value))
            throw new DamagedFileException($"entry \"{Log.Escape(key)}\" has no value");
        var type = typeElement.GetString();
        switch (type)
        {
            case TypeInt when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return new PrefEntry(key, PrefType.Int, i, 0, "");
            case TypeFloat when ReadFloat(value) is float f:
                return new PrefEntry(key, PrefType.Float, 0, f, "");
            case TypeString when value.ValueKind == JsonValueKind.String:
                return new PrefEntry(key, PrefType.String, 0, 0, value.GetString()!);
            case TypeInt or TypeFloat or TypeString:
                throw new DamagedFileException($"entry \"{Log.Escape(key)}\" is of type {type} but holds {Excerpt(value)}");
            default:
                throw new DamagedFileException($"entry \"{Log.Escape(key)}\" has the unknown type {Excerpt(typeElement)}");
        }
    }

    static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return value.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        } : null;
    }

    static string Excerpt(JsonElement element)
    {
        var text = element.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    static string Checksum(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    static void Ascii(ArrayBufferWriter<byte> buffer, string text)
    {
        var span = buffer.GetSpan(text.Length);
        int n = Encoding.ASCII.GetBytes(text, span);
        buffer.Advance(n);
    }
}

/// <summary>A preferences file that cannot be used, with what is wrong with it.</summary>
public sealed class DamagedFileException(string problem) : Exception(problem);
