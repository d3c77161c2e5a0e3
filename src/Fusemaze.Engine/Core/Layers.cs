namespace Fusemaze.Engine.Core;

/// <summary>
/// Named physics layers (32 at most). The engine names its built-in few; a game names its own with
/// <see cref="Name"/> (which layers meet is each physics world's <c>LayerMatrix</c>).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Max = 32;

    static readonly string?[] Names = new string?[Max];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "IgnoreRaycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>
    /// Give <paramref name="layer"/> a name and return the layer. Naming a layer again with the name it has is
    /// allowed; giving a named layer another name, or a name another layer has, is an error.
    /// </summary>
    public static int Name(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer is < 0 or >= Max)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a layer is a number from 0 to {Max - 1}");
        lock (Names)
        {
            if (Names[layer] == name) return layer;
            if (Names[layer] != null) throw new InvalidOperationException($"layer {layer} is already named '{Names[layer]}'");
            int other = NameToLayer(name);
            if (other >= 0) throw new InvalidOperationException($"layer {other} is already named '{name}'");
            Names[layer] = name;
            return layer;
        }
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Max; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Max ? Names[layer] ?? "" : "";
}
