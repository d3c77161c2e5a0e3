namespace Fusemaze.Engine.Core;

/// <summary>Named physics layers (32 at most). The names content uses are fixed here.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Max = 32;

    static readonly string[] Names = new string[Max];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "IgnoreRaycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Brick";
        Names[9] = "Dead";
        Names[10] = "Player";
        Names[11] = "Enemy";
        Names[12] = "Trigger";
        Names[13] = "Debris";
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
