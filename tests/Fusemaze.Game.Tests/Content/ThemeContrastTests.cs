using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Game.Tests.Content;

/// <summary>
/// What stands on a theme's floor must read against it. A character's dark outline carries its shape on a light
/// floor; where the outline is weak against the floor (a dark floor), the skin's body itself must stand out, in
/// luminance contrast (WCAG's ratio). Bricks must read on the floor the same way and stay apart from the walls
/// (only bricks burst), told by colour difference (CIE76 ΔE in Lab), since a brick and a wall may be equally bright.
/// </summary>
public class ThemeContrastTests
{
    public static TheoryData<ThemeName> Themes => new(Enum.GetValues<ThemeName>());

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_skin_and_the_bricks_stand_out_on_the_floor(ThemeName name)
    {
        var theme = LevelTheme.Of(name);
        var outline = new Light().outlineColor;
        foreach (var floor in new[] { theme.FloorA, theme.FloorB })
        {
            if (Ratio(outline, floor) < 7)
                for (int i = 0; i < Palette.SkinBody.Length; i++)
                    Assert.True(Ratio(Palette.SkinBody[i], floor) >= 2, $"{name}: skin {i} at {Ratio(Palette.SkinBody[i], floor):F2}:1 on the floor");
            Assert.True(Ratio(theme.Brick, floor) >= 1.7, $"{name}: bricks at {Ratio(theme.Brick, floor):F2}:1 on the floor");
        }
        Assert.True(DeltaE(theme.Brick, theme.Wall) >= 25, $"{name}: bricks {DeltaE(theme.Brick, theme.Wall):F0} from the walls");
    }

    static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    static (double L, double A, double B) Lab(Color c)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
