using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Content.Models;

/// <summary>
/// Every colour the models use, in one place. Warm, sunny floors and walls; bright, saturated toy colours
/// for characters so they stand out from above; glowing golds and oranges for keys and fire.
/// </summary>
public static class Palette
{
    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    // ---- level
    public static readonly Color FloorA = Hex(0xF7DCAA);
    public static readonly Color FloorB = Hex(0xEBC48C);
    public static readonly Color Wall = Hex(0x8A5A48);
    public static readonly Color Brick = Hex(0xD9623F);
    public static readonly Color Background = Hex(0xF6D8AE);

    // ---- shared character details
    public static readonly Color EyeWhite = Hex(0xFFFFFF);
    public static readonly Color Pupil = Hex(0x221A22);
    public static readonly Color Mouth = Hex(0x5A1E2A);
    public static readonly Color Cheek = Hex(0xFF8FA0);
    public static readonly Color Belly = Hex(0xFFF2DC);
    public static readonly Color Ivory = Hex(0xFFF4D6);
    public static readonly Color Gold = Hex(0xFFC830);
    public static readonly Color GoldDark = Hex(0xD89A10);
    public static readonly Color Metal = Hex(0x9AA0AE);
    public static readonly Color Black = Hex(0x2A2630);

    /// <summary>The player's own colour in the game (its ground ring and the default cap): no enemy uses it.</summary>
    public static readonly Color Hero = Hex(0x18E6F0);

    /// <summary>The red of the helmet's plume and the top hat's band.</summary>
    public static readonly Color Plume = Hex(0xE8322E);

    // ---- the player's skins: body colour and the colour of its one distinguishing piece
    public static readonly Color[] SkinBody =
    {
        Hex(0x3D8BFF), // 0 blue, cap in the hero colour
        Hex(0xFF7EB6), // 1 pink, bow
        Hex(0xFF9A3C), // 2 orange, ears
        Hex(0x55CC55), // 3 green, antenna
        Hex(0x9A62E8), // 4 purple, crown
        Hex(0xE8403A), // 5 red, horns
        Hex(0xA6B2C6), // 6 steel, helmet
        Hex(0x24C2BE), // 7 teal, top hat
    };

    public static readonly Color[] SkinAccent =
    {
        Hero, Hex(0xE8246A), Hex(0xFFD0B0), Hex(0xFFE040),
        Gold, Ivory, Hex(0x6C7488), Hex(0x2A2630),
    };

    // ---- bomb skins: body colour and detail colour
    public static readonly Color[] BombBody =
    {
        Hex(0x30303E), // 0 classic
        Hex(0xF0404A), // 1 candy stripes
        Hex(0x5E8A48), // 2 spiked mine
        Hex(0xFF7EC0), // 3 polka dots
        Hex(0xFFC02A), // 4 gold star
        Hex(0x8ED8FF), // 5 ice
        Hex(0x8A4CD8), // 6 grumpy face
        Hex(0xFF8A1E), // 7 pumpkin
    };

    public static readonly Color[] BombDetail =
    {
        Hex(0x5A5A6E), Hex(0xFFFFFF), Hex(0xB8BCC8), Hex(0xFFFFFF),
        Hex(0xE8322E), Hex(0xF4FCFF), Hex(0x2A2630), Hex(0x3C9A3A),
    };

    public static readonly Color Fuse = Hex(0xE8D2A0);
    public static readonly Color Spark = Hex(0xFFE45C);
    public static readonly Color SparkGlow = Hex(0xFF9A20);

    /// <summary>
    /// The colour-blind-safe palette: the enemies whose red and green are told apart by hue alone take colours
    /// from a set every colour vision separates (yellow, reddish purple, blue), and the danger tint turns blue.
    /// Models are made with the palette in use when they are built (a scene's load), cached apart.
    /// </summary>
    public static bool ColourBlind { get; set; }

    // ---- enemies
    public static Color Slime => ColourBlind ? Hex(0xF0E442) : Hex(0x6EDC3C);
    public static Color SlimeDark => ColourBlind ? Hex(0xA89E1E) : Hex(0x3E9E24);
    public static Color Chaser => ColourBlind ? Hex(0xCC79A7) : Hex(0xF04A2A);
    public static Color ChaserDark => ColourBlind ? Hex(0x7E3A63) : Hex(0x9A1E14);
    public static readonly Color Bee = Hex(0xFFD23A);
    public static readonly Color BeeStripe = Hex(0x2E2630);
    public static readonly Color Wing = new(0.85f, 0.95f, 1f, 0.7f);
    public static readonly Color Pot = Hex(0xC8643C);
    public static readonly Color PotRim = Hex(0xE07C50);
    public static readonly Color Soil = Hex(0x5C3A24);
    public static Color Leaf => ColourBlind ? Hex(0x0072B2) : Hex(0x3EB84A);
    public static readonly Color Petal = Hex(0xFF4FA0);
    public static readonly Color FlowerFace = Hex(0xFFE066);
    public static readonly Color Penguin = Hex(0x283A66);
    public static readonly Color PenguinBeak = Hex(0xFF9A1A);
    public static Color Cactus => ColourBlind ? Hex(0x0072B2) : Hex(0x3FAE5A);
    public static Color CactusDark => ColourBlind ? Hex(0x004F7C) : Hex(0x2A8444);
    public static readonly Color Sand = Hex(0xE2B670);
    public static readonly Color CactusFlower = Hex(0xFF5C8A);
    public static readonly Color Snake = Hex(0xB04ADC);
    public static readonly Color SnakeSpot = Hex(0xFFD84A);
    public static readonly Color Tongue = Hex(0xFF3050);

    /// <summary>Dead shapes: the colours drained towards this grey.</summary>
    public static readonly Color DeadGrey = Hex(0x8C8894);

    // ---- objects
    public static readonly Color KeyGlow = new(0.45f, 0.3f, 0.04f);
    public static readonly Color Gem = Hex(0xFF3A5A);
    // The door frame is dark wood, so the warm lit doorway and the lighter door leaf stand out on every theme.
    public static readonly Color DoorFrame = Hex(0x5A3420);
    public static readonly Color DoorTrim = Hex(0xC8894A);
    public static readonly Color DoorStep = Hex(0x8E8A86);
    public static readonly Color DoorGlow = new(1f, 0.86f, 0.45f, 0.7f);
    public static readonly Color DoorWood = Hex(0xB8733C);
    public static readonly Color Portal = Hex(0xFFE9A6);
    public static readonly Color LootBox = Hex(0x8A4CE0);
    public static readonly Color LootRibbon = Hex(0xFFC830);

    // ---- effects (unlit; alpha below 1 draws them see-through)
    public static readonly Color FlashCore = new(1f, 0.5f, 0.08f, 0.8f);
    public static readonly Color FlashHeart = new(1f, 0.9f, 0.35f, 0.95f);
    public static readonly Color FlashRing = new(1f, 0.55f, 0.12f, 0.85f);
    public static readonly Color FlameOuter = new(1f, 0.38f, 0.08f, 0.85f);
    public static readonly Color FlameMid = new(1f, 0.72f, 0.15f, 0.9f);
    public static readonly Color FlameCore = new(1f, 0.97f, 0.8f, 1f);
    public static readonly Color Star = Hex(0xFFF07A);
    public static readonly Color Dirt = Hex(0x8A6040);
    public static readonly Color SpeedLine = new(0.85f, 0.95f, 1f, 0.9f);

    /// <summary>A colour drained of most of its hue and darkened a little: how dead things look.</summary>
    public static Color Dead(Color c)
    {
        float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var grey = new Color(lum, lum, lum) * DeadGrey * new Color(1.4f, 1.4f, 1.4f);
        return Color.Lerp(c, grey, 0.8f) with { a = c.a };
    }

    /// <summary>The colour scaled towards black (0 black, 1 unchanged).</summary>
    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
