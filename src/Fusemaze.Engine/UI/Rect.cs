using System.Numerics;

namespace Fusemaze.Engine.UI;

/// <summary>An axis-aligned rectangle; in UI space x grows to the right and y grows downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect FromMinMax(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Edges included, so a pointer on the shared edge of two tiles still hits one of them.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>The point at a normalised position inside the rectangle ((0,0) top-left, (1,1) bottom-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##}×{height:0.##})";
}

/// <summary>
/// How the 1280×720 reference canvas sits in a window: scaled uniformly to the largest size that fits
/// and centred, with bars on the two sides that are too long (letterbox or pillarbox). The renderer
/// draws with <see cref="ToScreen(Rect)"/> and the desktop input turns the mouse into reference
/// coordinates with <see cref="ToReference"/>, so what is drawn and what is hit agree.
/// </summary>
public readonly record struct CanvasFit(float scale, Vector2 offset)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);
    public static Rect ReferenceRect => new(0, 0, ReferenceWidth, ReferenceHeight);

    public static CanvasFit For(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0)) return new CanvasFit(0, Vector2.Zero);
        float s = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        var off = new Vector2((windowWidth - ReferenceWidth * s) * 0.5f, (windowHeight - ReferenceHeight * s) * 0.5f);
        return new CanvasFit(s, off);
    }

    /// <summary>
    /// The canvas for a window of another shape than 16:9: the reference canvas grown along the window's longer
    /// side (720 tall, wider for a wide window; 1280 wide, taller for a narrow or portrait one), so elements
    /// anchored to an edge sit on the window's edge and nothing is letterboxed. 16:9 gives 1280×720 exactly.
    /// </summary>
    public static Vector2 ExpandedSize(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0)) return ReferenceSize;
        float aspect = windowWidth / windowHeight, reference = ReferenceWidth / ReferenceHeight;
        return aspect >= reference
            ? new Vector2(ReferenceHeight * aspect, ReferenceHeight)
            : new Vector2(ReferenceWidth, ReferenceWidth / aspect);
    }

    /// <summary>
    /// The canvas for a UI drawn <paramref name="uiScale"/> times its laid-out size (the player's UI scale): the
    /// expanded canvas shrunk by it, so each element covers that much more of the window.
    /// </summary>
    public static Vector2 ExpandedSize(float windowWidth, float windowHeight, float uiScale) =>
        ExpandedSize(windowWidth, windowHeight) / (uiScale > 0 && float.IsFinite(uiScale) ? uiScale : 1f);

    /// <summary>The fit of the <see cref="ExpandedSize(float, float, float)"/> canvas.</summary>
    public static CanvasFit Expand(float windowWidth, float windowHeight, float uiScale)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0)) return new CanvasFit(0, Vector2.Zero);
        return new CanvasFit(windowWidth / ExpandedSize(windowWidth, windowHeight, uiScale).X, Vector2.Zero);
    }

    /// <summary>The fit of the <see cref="ExpandedSize"/> canvas: it fills the window, with no bars.</summary>
    public static CanvasFit Expand(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0)) return new CanvasFit(0, Vector2.Zero);
        return new CanvasFit(windowWidth / ExpandedSize(windowWidth, windowHeight).X, Vector2.Zero);
    }

    /// <summary>The window area the canvas covers.</summary>
    public Rect viewport => new(offset.X, offset.Y, ReferenceWidth * scale, ReferenceHeight * scale);

    public Vector2 ToScreen(Vector2 reference) => offset + reference * scale;
    public Rect ToScreen(Rect r) => new(offset.X + r.x * scale, offset.Y + r.y * scale, r.width * scale, r.height * scale);

    /// <summary>
    /// A window point in reference coordinates; points in the bars fall outside 0..1280 × 0..720.
    /// A window of no size puts every point far off the canvas, so nothing is hit.
    /// </summary>
    public Vector2 ToReference(Vector2 screen) => scale > 0 ? (screen - offset) / scale : new Vector2(-1e6f, -1e6f);
}
