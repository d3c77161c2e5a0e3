using Fusemaze.Engine.UI;

namespace Fusemaze.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour (alpha below 1, or <see cref="transparent"/>, draws it see-through,
/// after the opaque surfaces), an emissive colour added on top of the lighting, and an unlit switch for
/// surfaces that show their colour as it is (effects, markers).
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    public Material() : this(Color.white) { }

    public string name { get; set; }
    public Color color { get; set; }
    /// <summary>Light the surface gives off itself; black for none.</summary>
    public Color emissive { get; set; } = Color.black;
    /// <summary>Blend with what lies behind even at full alpha (drawn after the opaque surfaces, back to front).</summary>
    public bool transparent { get; set; }
    /// <summary>Ignore the light: the surface shows <see cref="color"/> (plus emissive) as it is.</summary>
    public bool unlit { get; set; }

    public bool IsTransparent => transparent || color.a < 0.999f;

    /// <summary>A separate copy: changing it leaves this one as it was.</summary>
    public Material Clone() => new(color, name)
    {
        emissive = emissive,
        transparent = transparent,
        unlit = unlit,
    };

    /// <summary>Drawn when a renderer has no material: plain light grey.</summary>
    internal static readonly Material Fallback = new(new Color(0.8f, 0.8f, 0.8f), "Fallback");

    public override string ToString() => $"Material {name} {color}";
}
