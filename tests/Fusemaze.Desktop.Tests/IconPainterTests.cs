using Fusemaze.Desktop.Rendering;
using Fusemaze.Game;

namespace Fusemaze.Desktop.Tests;

public class IconPainterTests
{
    /// <summary>An icon the game names but the painter has no drawing for would show as a plain rounded square.</summary>
    [Fact]
    public void Every_icon_the_game_names_has_a_drawing()
    {
        Assert.All(IconNames.All, name => Assert.True(IconPainter.Paints(name), $"no drawing for the icon \"{name}\""));
        Assert.False(IconPainter.Paints("no such icon"));
        Assert.False(IconPainter.Paints(null));
    }
}
