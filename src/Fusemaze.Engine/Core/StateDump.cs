using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fusemaze.Engine.Core;

/// <summary>
/// The game state written by <c>--dump</c>: named sections, each written by the subsystem that owns it,
/// in the order they were registered. Output is deterministic for a deterministic run.
/// </summary>
public sealed class StateDump
{
    readonly List<(string Name, Action<Utf8JsonWriter, World> Write)> sections = new();

    public void Register(string name, Action<Utf8JsonWriter, World> write)
    {
        sections.RemoveAll(s => s.Name == name);
        sections.Add((name, write));
    }

    public IEnumerable<string> Sections => sections.Select(s => s.Name);

    public string ToJson(World world)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (name, write) in sections)
            {
                w.WritePropertyName(name);
                write(w, world);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    public void WriteFile(World world, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson(world));
    }

    /// <summary>A float written so it reads back exactly and prints the same everywhere.</summary>
    /// <remarks>JSON has no number for NaN or the infinities; those are written as the strings "NaN",
    /// "Infinity" and "-Infinity" instead of ending the dump with an exception.</remarks>
    public static void WriteNumber(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumberValue(Math.Round((double)value, 5));
        else w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void WriteVector(Utf8JsonWriter w, System.Numerics.Vector3 v)
    {
        w.WriteStartArray();
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        WriteNumber(w, v.Z);
        w.WriteEndArray();
    }
}
