using System.Text.Json;
using Fusemaze.Engine.Core;

namespace Fusemaze.Desktop;

/// <summary>Multisampling of the window's picture.</summary>
public enum Antialiasing { Off = 0, X2 = 2, X4 = 4 }

/// <summary>Which shapes get the dark outline: all that ask for one, only the player and the enemies, or none.</summary>
public enum OutlineDetail { Full, CharactersOnly, Off }

/// <summary>
/// The graphics setting, kept in graphics.json in the data folder (beside the window's own settings file).
/// At the first start there is no file: the default comes from the GPU the window got — a software
/// rasteriser (Mesa's llvmpipe and the like) gets the light settings, where multisampling alone costs more
/// than the rest of the frame — and is written down, so a player's later choice is never overridden.
/// A damaged file is logged, kept aside as graphics.json.damaged, and replaced by the GPU's default.
/// Changes take effect at the next start (multisampling is chosen when the window is made).
/// </summary>
public sealed class GraphicsSettings
{
    public const string FileName = "graphics.json";

    public Antialiasing Antialiasing { get; init; } = Antialiasing.X4;
    public OutlineDetail Outlines { get; init; } = OutlineDetail.Full;

    public static readonly GraphicsSettings Light = new() { Antialiasing = Antialiasing.Off, Outlines = OutlineDetail.CharactersOnly };
    public static readonly GraphicsSettings Full = new() { Antialiasing = Antialiasing.X4, Outlines = OutlineDetail.Full };

    /// <summary>A renderer string (GL_RENDERER) of a rasteriser that runs on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true; // nothing known: the safe, light choice
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("swiftshader") || r.Contains("lavapipe");
    }

    /// <summary>The sound default for a GPU: light settings on a software rasteriser, full ones elsewhere.</summary>
    public static GraphicsSettings DefaultFor(string? renderer) => IsSoftwareRenderer(renderer) ? Light : Full;

    /// <summary>The stored setting, or null when there is none (or it was unreadable; then it is moved aside and logged).</summary>
    public static GraphicsSettings? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (BoundedFile.KindOf(path) == PathKind.Missing) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, SettingsFiles.MaxBytes));
            var root = doc.RootElement;
            var aa = root.GetProperty("antialiasing").GetString();
            var outlines = root.GetProperty("outlines").GetString();
            return new GraphicsSettings { Antialiasing = ParseAntialiasing(aa), Outlines = ParseOutlines(outlines) };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException
                                      or InvalidOperationException or FormatException)
        {
            Log.Warning($"graphics settings {path} unreadable ({e.Message}); {SettingsFiles.SetAside(path)}, the GPU's default is used");
            return null;
        }
    }

    /// <summary>The stored setting, or the GPU's default written down now (first start).</summary>
    public static GraphicsSettings LoadOrChoose(string dataDir, Func<string?> renderer)
    {
        if (Load(dataDir) is { } stored) return stored;
        string? name = renderer();
        var chosen = DefaultFor(name);
        Log.Info($"graphics: first start on '{name ?? "an unknown renderer"}': {chosen}");
        chosen.Save(dataDir);
        return chosen;
    }

    /// <summary>Write the file (temp file, then rename over the old one); a failure is logged and changes nothing.</summary>
    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            AtomicFile.WriteText(path, $"{{\n  \"antialiasing\": \"{Name(Antialiasing)}\",\n  \"outlines\": \"{Name(Outlines)}\"\n}}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"graphics settings not saved to {path}: {e.Message}");
        }
    }

    public static string Name(Antialiasing a) => a switch { Antialiasing.X2 => "2x", Antialiasing.X4 => "4x", _ => "off" };
    public static string Name(OutlineDetail o) => o switch { OutlineDetail.CharactersOnly => "characters", OutlineDetail.Off => "off", _ => "full" };

    static Antialiasing ParseAntialiasing(string? s) => s switch
    {
        "off" => Antialiasing.Off,
        "2x" => Antialiasing.X2,
        "4x" => Antialiasing.X4,
        _ => throw new FormatException($"antialiasing is \"off\", \"2x\" or \"4x\", not \"{s}\""),
    };

    static OutlineDetail ParseOutlines(string? s) => s switch
    {
        "full" => OutlineDetail.Full,
        "characters" => OutlineDetail.CharactersOnly,
        "off" => OutlineDetail.Off,
        _ => throw new FormatException($"outlines is \"full\", \"characters\" or \"off\", not \"{s}\""),
    };

    public override string ToString() => $"antialiasing {Name(Antialiasing)}, outlines {Name(Outlines)}";
}
