using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

public enum ImageShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the rectangle (a circle when it is square).</summary>
    Circle,
    /// <summary>The named picture of <see cref="Image.icon"/>, fitted into the rectangle keeping its aspect.</summary>
    Icon,
}

/// <summary>How a partly filled image is cut: <see cref="Image.fillAmount"/> is the part shown.</summary>
public enum FillMethod
{
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock (countdown rings).</summary>
    Radial,
}

/// <summary>
/// A named picture that can be given to an image (button faces, tile pictures). Pictures are made by the
/// renderer: it draws the picture it knows by <see cref="name"/>, or else the icon <see cref="icon"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? icon = null, Color? color = null)
    {
        this.name = name;
        this.icon = icon;
        this.color = color ?? Color.white;
    }

    public string name { get; }
    public string? icon { get; }
    /// <summary>A small render of a 3D model drawn in place of the shape, once the renderer has made it.</summary>
    public ModelPortrait? portrait { get; init; }
    /// <summary>Multiplied with the image's colour.</summary>
    public Color color { get; }

    public override string ToString() => $"Sprite {name}";
}

/// <summary>
/// A 3D model shown as a picture (a shop tile's character). The renderer builds the model once per
/// <see cref="key"/> into a world of its own, draws it into a texture and keeps that; until it is ready, and
/// headless, the image draws its own shape and colour instead.
/// </summary>
public sealed class ModelPortrait(string key, Func<World> build)
{
    public string key { get; } = key;
    /// <summary>A world holding the model alone, standing on the origin and facing −z (the viewer).</summary>
    public Func<World> build { get; } = build;
}

/// <summary>
/// A flat picture of a UI element filling its rectangle: a colour in a shape, an icon or a sprite.
/// A set <see cref="sprite"/> is drawn in place of the shape. A button tints its target image by its
/// state on top of <see cref="color"/>, which stays the game's to set.
/// </summary>
public sealed class Image : Component
{
    float fill = 1f;

    public Color color = Color.white;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Reference units, for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float cornerRadius = 12f;
    /// <summary>Icon name for <see cref="ImageShape.Icon"/>: the game names its pictures, the renderer draws those it knows.</summary>
    public string? icon;
    public Sprite? sprite;
    /// <summary>Degrees clockwise, drawing only (arrows of a pad share one icon).</summary>
    public float rotation;
    /// <summary>The image takes the pointer (and hides what is under it from the pointer).</summary>
    public bool raycastTarget = true;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Shown part, 0..1 (bars and rings).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
