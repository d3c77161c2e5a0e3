using System.Numerics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// One theme's look: the floor's two tile tones, the walls, the bricks, the background, the light and the
/// music. Characters keep their colours in every theme, so each theme's floor is chosen to leave them readable.
/// </summary>
public sealed record LevelTheme(
    ThemeName Name,
    Color FloorA, Color FloorB, Color Wall, Color Brick, Color Background,
    Color LightColor, float LightIntensity, Color AmbientSky, Color AmbientGround,
    Color FillColor, float FillIntensity, string Music, float RimStrength = 0.25f)
{
    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The light travels right, down and a little towards the camera; the fill comes from the camera's side.</summary>
    public static readonly Vector3 LightDirection = new(0.55f, -1f, -0.45f);
    public static readonly Vector3 FillDirection = new(-0.25f, -0.3f, 1f);

    public static readonly LevelTheme Sand = new(ThemeName.Sand,
        Palette.FloorA, Palette.FloorB, Palette.Wall, Palette.Brick, Palette.Background,
        new Color(1f, 0.96f, 0.88f), 0.64f, new Color(0.44f, 0.46f, 0.54f), new Color(0.4f, 0.33f, 0.28f),
        new Color(1f, 0.9f, 0.8f), 0.72f, SoundNames.LevelMusic);

    /// <summary>Paved garden paths between clipped hedges, terracotta bricks, a lawn round the map.</summary>
    public static readonly LevelTheme Garden = new(ThemeName.Garden,
        Hex(0xE2D6B4), Hex(0xCDBE98), Hex(0x4E8A3E), Hex(0xD0703A), Hex(0xA9D68A),
        new Color(1f, 0.98f, 0.86f), 0.64f, new Color(0.46f, 0.5f, 0.5f), new Color(0.34f, 0.38f, 0.26f),
        new Color(0.92f, 1f, 0.85f), 0.72f, SoundNames.LevelMusicGarden);

    /// <summary>
    /// Frosted tiles, deep blue ice walls, a cold sky; the ice-block bricks a clear mid blue between the two, so
    /// they read against the pale floor and still apart from the walls.
    /// </summary>
    public static readonly LevelTheme Ice = new(ThemeName.Ice,
        Hex(0xEAF5FB), Hex(0xD2E7F3), Hex(0x4C74A8), Hex(0x5CB4E4), Hex(0xCDE6F5),
        new Color(0.92f, 0.97f, 1f), 0.6f, new Color(0.5f, 0.56f, 0.66f), new Color(0.38f, 0.42f, 0.5f),
        new Color(0.85f, 0.92f, 1f), 0.72f, SoundNames.LevelMusicIce);

    /// <summary>
    /// Dark violet flagstones between pale moonlit stone walls, warm brick, a night sky. The floor is dark so every
    /// skin, the blue and the purple ones too, stands out on it; a brighter fill keeps faces readable and a stronger
    /// rim outlines round shapes in moonlight.
    /// </summary>
    public static readonly LevelTheme Night = new(ThemeName.Night,
        Hex(0x4A4572), Hex(0x423D69), Hex(0x9A94C4), Hex(0xC0623E), Hex(0x3A3762),
        new Color(0.8f, 0.85f, 1f), 0.62f, new Color(0.36f, 0.38f, 0.56f), new Color(0.28f, 0.24f, 0.36f),
        new Color(0.75f, 0.8f, 1f), 0.75f, SoundNames.LevelMusicNight, RimStrength: 0.5f);

    public static LevelTheme Of(ThemeName name) => name switch
    {
        ThemeName.Garden => Garden,
        ThemeName.Ice => Ice,
        ThemeName.Night => Night,
        _ => Sand,
    };

    /// <summary>Put the theme's light on a scene's light.</summary>
    public void ApplyTo(Light light)
    {
        light.direction = LightDirection;
        light.color = LightColor;
        light.intensity = LightIntensity;
        light.ambientSky = AmbientSky;
        light.ambientGround = AmbientGround;
        light.fillDirection = FillDirection;
        light.fillColor = FillColor;
        light.fillIntensity = FillIntensity;
        light.rimStrength = RimStrength;
    }
}
