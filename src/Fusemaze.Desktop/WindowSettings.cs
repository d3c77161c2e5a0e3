using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Core;

namespace Fusemaze.Desktop;

/// <summary>A rectangle in desktop pixels (a window, a monitor).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    // In 64 bits: a hand-edited place near the int maximum must not wrap round onto the screen.
    public long Right => (long)X + Width;
    public long Bottom => (long)Y + Height;

    /// <summary>How much of <paramref name="other"/> this one covers, as the width and height of the overlap.</summary>
    public (long Width, long Height) Overlap(ScreenRect other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)), Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}

/// <summary>
/// What the window remembers between runs, in "window.json" of the data folder (the game's preferences are
/// not involved): its size and place as a window, and whether it was full screen. A missing or damaged file
/// gives the defaults (one log line for a damaged one); the file is replaced whole, through a temporary file.
/// Other window settings may join these later.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
    /// <summary>A window must show at least this much of itself on some monitor to count as on screen.</summary>
    public const int MinVisible = 64;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Top-left corner on the desktop; null lets the window system place it.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Where it was read from and is saved to; null keeps it in memory only.</summary>
    public string? Path { get; init; }

    public static WindowSettings Load(string dataDir)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        var s = new WindowSettings { Path = path };
        if (BoundedFile.KindOf(path) == PathKind.Missing) return s;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, SettingsFiles.MaxBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var wrong = new List<string>();
            if (Int(root, "width", wrong) is int w) s.Width = Math.Clamp(w, MinWidth, MaxSide);
            if (Int(root, "height", wrong) is int h) s.Height = Math.Clamp(h, MinHeight, MaxSide);
            s.X = Int(root, "x", wrong);
            s.Y = Int(root, "y", wrong);
            if (s.X == null || s.Y == null) s.X = s.Y = null;
            if (root.TryGetProperty("fullscreen", out var f) && f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) wrong.Add("fullscreen");
            s.Fullscreen = f.ValueKind == JsonValueKind.True;
            if (wrong.Count > 0)
                Log.Warning($"window settings {path}: {string.Join(", ", wrong.Select(n => $"\"{n}\""))} not of the right type; the default is used for {(wrong.Count == 1 ? "it" : "them")}");
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings {path} could not be read ({e.Message}); {SettingsFiles.SetAside(path)}, using the defaults");
            return new WindowSettings { Path = path };
        }
        return s;
    }

    // A whole number that fits; anything else present under the name is noted in wrong.
    static int? Int(JsonElement root, string name, List<string> wrong)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        wrong.Add(name);
        return null;
    }

    public void Save()
    {
        if (Path == null) return;
        try
        {
            var inv = CultureInfo.InvariantCulture;
            string pos = X is int x && Y is int y ? string.Format(inv, ",\n  \"x\": {0},\n  \"y\": {1}", x, y) : "";
            AtomicFile.WriteText(Path, string.Format(inv, "{{\n  \"width\": {0},\n  \"height\": {1}{2},\n  \"fullscreen\": {3}\n}}\n",
                Width, Height, pos, Fullscreen ? "true" : "false"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings {Path} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Where a window of this size and place opens: as stored when enough of it shows on some monitor;
    /// otherwise (a monitor unplugged, a resolution changed) centred on the first monitor, made to fit it.
    /// </summary>
    public static ScreenRect PlaceOnScreen(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return window;
        foreach (var m in monitors)
        {
            var (w, h) = window.Overlap(m);
            if (w >= Math.Min(MinVisible, window.Width) && h >= Math.Min(MinVisible, window.Height)) return window;
        }
        var home = monitors[0];
        int width = Math.Min(window.Width, home.Width), height = Math.Min(window.Height, home.Height);
        return new ScreenRect(home.X + (home.Width - width) / 2, home.Y + (home.Height - height) / 2, width, height);
    }
}
