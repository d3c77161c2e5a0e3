using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What the game writes into a label, on screen or in the world (counters, typed-out hints).</summary>
public interface ITextLabel
{
    string text { get; set; }
    Color color { get; set; }
}

/// <summary>
/// A screen-space text label drawn inside its element's rectangle, one line per '\n', no wrapping.
/// The size is in reference units (scaled with the canvas and the element's scale).
/// </summary>
public sealed class Text : Component, ITextLabel
{
    string value = "";

    public string text { get => value; set => this.value = value ?? ""; }
    public Color color { get; set; } = Color.white;
    public float fontSize = 32f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;
    /// <summary>A dark rim around the glyphs, so a label reads over the 3D scene.</summary>
    public bool outline;
    public Color outlineColor = Color.black;
    /// <summary>Reference units.</summary>
    public float outlineWidth = 2f;
    /// <summary>The text is already in the player's language (worked on after translating): drawn as it stands.</summary>
    public bool shownAsIs;
    /// <summary>Labels let the pointer through by default, so a caption never blocks its button.</summary>
    public bool raycastTarget;

    public override string ToString() => $"{name} (Text \"{value}\")";
}

/// <summary>
/// A label placed in the 3D world at its object's position, always facing the camera (bomb countdown,
/// rising price). <see cref="size"/> is the height of a line in world units.
/// </summary>
public sealed class WorldText : Component, ITextLabel
{
    string value = "";

    public string text { get => value; set => this.value = value ?? ""; }
    public Color color { get; set; } = Color.white;
    public float size = 0.5f;
    public bool bold = true;
    public bool outline = true;
    public Color outlineColor = Color.black;

    protected override void OnEnable() => ActiveSet<WorldText>.Add(this);
    protected override void OnDisable() => ActiveSet<WorldText>.Remove(this);

    /// <summary>The world's labels to draw: enabled, on active objects, with some text.</summary>
    public static void Collect(World world, List<WorldText> results)
    {
        results.Clear();
        foreach (var t in ActiveSet<WorldText>.Of(world))
            if (t.value.Length > 0) results.Add(t);
    }

    public override string ToString() => $"{name} (WorldText \"{value}\")";
}
