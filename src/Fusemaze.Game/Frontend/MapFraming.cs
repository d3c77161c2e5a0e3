using System.Numerics;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// Where the game camera stands for a map of any size, so that every cell (from its floor to a figure's height)
/// shows clear of the counters at the top, the power-ups on the left, the pads and bomb buttons of either hand
/// and the ad banner: the map is centred in the part of a 16:9 screen they leave free (<see cref="FreeArea"/>)
/// and seen from as near as fits, at the game camera's pitch and field of view, both as framed for the on-screen
/// controls and as the overview zooms in while keys or a pad drive. The shipped sizes keep the places they were
/// made for: 6 × 10 and 7 × 10 stand where they always stood.
/// </summary>
public static class MapFraming
{
    /// <summary>
    /// The part of the 1280 × 720 canvas (y down) no control covers during play, with a few units to spare: right
    /// of the power-up panel and the left-handed pad (x 324), left of the right-handed pad (x 956), below the
    /// counters and the pause button (y 88) and above the banner (y 670).
    /// </summary>
    public static readonly (float Left, float Top, float Right, float Bottom) FreeArea = (332f, 96f, 948f, 662f);

    /// <summary>How high a figure on a cell reaches (the player, an enemy) that must show with it.</summary>
    public const float FigureHeight = 0.7f;

    const float Aspect = 16f / 9f;
    const float Width = 1280f, Height = 720f;

    /// <summary>The place of the game camera (main camera 1) for <paramref name="level"/>.</summary>
    public static Vector3 Place(LevelDescription level) => Place(level.Width, level.Depth);

    public static Vector3 Place(int width, int depth)
    {
        if (depth == 10 && width == 6) return GroupVirtualCam.TRANS_CAM_MAP6x10;
        if (depth == 10 && width == 7) return GroupVirtualCam.TRANS_CAM_MAP7x10;
        var (min, max) = Bounds(width, depth);
        // From near to far: the first distance at which the map, centred up and down, fits the free area (found
        // to a metre, then to 5 cm).
        float distance = 4f;
        while (distance < 80f && !Fits(Centred(min, max, distance), min, max)) distance += 1f;
        if (distance >= 80f) return Centred(min, max, 80f);
        for (float nearer = distance - 0.95f; nearer < distance; nearer += 0.05f)
            if (Fits(Centred(min, max, nearer), min, max)) return Centred(min, max, nearer);
        return Centred(min, max, distance);
    }

    /// <summary>The world box of the map's cells: floor to figure height, the outer wall left out.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(int width, int depth)
    {
        float left = -(width - 1) / 2 - 0.5f;
        float bottom = LevelDescription.BottomZ - 0.5f;
        return (new Vector3(left, 0, bottom), new Vector3(left + width, FigureHeight, bottom + depth));
    }

    // The game camera's axes: right is +x, forward and up tipped down by its pitch.
    static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, GameScenes.LookDown(GameScenes.CameraPitch));
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitY, GameScenes.LookDown(GameScenes.CameraPitch)), Forward));
    static readonly Vector3 Up = Vector3.Cross(Forward, Right);
    static readonly float Focal = 1f / MathF.Tan(GameScenes.CameraFieldOfView * MathF.PI / 360f);

    /// <summary>A camera <paramref name="distance"/> back along its view from a point on the map's middle line, slid so the map's top and bottom edges lie as far inside the free area's.</summary>
    static Vector3 Centred(Vector3 min, Vector3 max, float distance)
    {
        float x = (min.X + max.X) / 2;
        float lo = min.Z - 20, hi = max.Z + 20;
        // Sliding the camera to +z moves the map down the screen: halve towards top and bottom margins alike.
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            var place = new Vector3(x, 0, mid) - Forward * distance;
            var (top, bottom) = VerticalExtent(place, min, max);
            float above = top - FreeArea.Top, below = FreeArea.Bottom - bottom;
            if (above < below) lo = mid; else hi = mid;
        }
        return new Vector3(x, 0, (lo + hi) / 2) - Forward * distance;
    }

    static (float Top, float Bottom) VerticalExtent(Vector3 place, Vector3 min, Vector3 max)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var corner in Corners(min, max))
        {
            var p = ToCanvas(place, corner);
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        return (top, bottom);
    }

    /// <summary>
    /// Every corner inside the free area, both as framed for the on-screen controls and as the overview shows it
    /// closer while keys or a pad drive (<see cref="Options.OnScreenControls.CloseZoom"/> about the screen's middle).
    /// </summary>
    static bool Fits(Vector3 place, Vector3 min, Vector3 max)
    {
        var middle = new Vector2(Width / 2, Height / 2);
        foreach (var corner in Corners(min, max))
        {
            var p = ToCanvas(place, corner);
            if (!Inside(p) || !Inside(middle + (p - middle) * Options.OnScreenControls.CloseZoom)) return false;
        }
        return true;
    }

    static bool Inside(Vector2 p) =>
        !float.IsNaN(p.X) && p.X >= FreeArea.Left && p.X <= FreeArea.Right && p.Y >= FreeArea.Top && p.Y <= FreeArea.Bottom;

    static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>Where a world point lands on the 1280 × 720 canvas seen from <paramref name="place"/> (NaN behind the camera).</summary>
    public static Vector2 ToCanvas(Vector3 place, Vector3 point)
    {
        var d = point - place;
        float depth = Vector3.Dot(d, Forward);
        if (depth <= 0.1f) return new Vector2(float.NaN);
        float nx = Vector3.Dot(d, Right) * Focal / (Aspect * depth), ny = Vector3.Dot(d, Up) * Focal / depth;
        return new Vector2((nx + 1) / 2 * Width, (1 - ny) / 2 * Height);
    }
}
