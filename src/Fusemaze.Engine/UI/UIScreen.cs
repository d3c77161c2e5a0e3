using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.UI;

/// <summary>
/// The size of the canvas every screen-space UI tree is laid out in: 1280×720 unless a window of another shape
/// says otherwise (<see cref="CanvasFit.ExpandedSize"/>), so headless runs always lay out the reference canvas.
/// </summary>
public sealed class UIScreen
{
    Vector2 sizeValue = CanvasFit.ReferenceSize;

    public Vector2 size
    {
        get => sizeValue;
        set => sizeValue = value.X >= 1 && value.Y >= 1 && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : CanvasFit.ReferenceSize;
    }

    /// <summary>The world's UIScreen; every world made with the engine's systems has one.</summary>
    public static UIScreen Of(World world) => world.Resource<UIScreen>();

    /// <summary>The canvas rectangle of a world (the reference canvas when nothing set it).</summary>
    public static Rect CanvasRect(World world)
    {
        var s = world.TryResource<UIScreen>()?.size ?? CanvasFit.ReferenceSize;
        return new Rect(0, 0, s.X, s.Y);
    }
}
