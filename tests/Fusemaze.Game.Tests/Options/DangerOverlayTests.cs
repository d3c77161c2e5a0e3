using Fusemaze.Game.Bombs;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class DangerOverlayTests
{
    /// <summary>
    /// Level 2's start cell: a wall to the right and below, open to the left with a wall beyond, open above with
    /// a brick beyond. The cells tinted in the last frame before the blast are exactly the cells the flames take,
    /// for a normal and a bigger blast, and the ring has emptied as the fuse burnt.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_tinted_cells_are_the_cells_the_flames_then_take(int bombSize)
    {
        using var game = new RealGame(2, s => s.SetInt(PrefKeys.DangerOverlay, 1)).InGame();
        game.Player.bombSize = bombSize;
        game.Player.SpawnBomb();
        var bomb = Assert.Single(game.All<BasicBomb>());
        var overlay = Assert.Single(game.All<DangerOverlay>());

        var rings = new List<int>();
        HashSet<(int, int)> tinted = [];
        while (true)
        {
            game.Step();
            if (bomb.explosed) break;
            tinted = overlay.TintedCells.Select(RealGame.CellOf).ToHashSet();
            rings.Add(game.World.Objects.Count(o => o.name == "segment" && o.activeInHierarchy));
        }
        var flames = game.All<FireBomb>().Select(f => RealGame.CellOf(f.transform.position)).ToHashSet();

        Assert.Equal(flames.OrderBy(c => c), tinted.OrderBy(c => c));
        Assert.Equal(bombSize == 2 ? 4 : 3, flames.Count);
        Assert.Equal(DangerOverlay.RingSegments, rings[0]);
        Assert.True(rings[^1] <= 1 && rings[rings.Count / 2] is > 8 and < 16, string.Join(",", rings));
        game.Step();
        Assert.Empty(overlay.TintedCells);
    }

    [Fact]
    public void Off_by_default_the_overlay_tints_nothing_and_does_no_work()
    {
        using var game = new RealGame(2).InGame();
        game.Player.SpawnBomb();
        game.Step(30);
        var overlay = Assert.Single(game.World.Objects.Select(o => o.GetComponent<DangerOverlay>()).OfType<DangerOverlay>());
        Assert.False(overlay.enabled);
        Assert.Empty(overlay.TintedCells);
        Assert.DoesNotContain(game.World.Objects, o => o.name == "DangerTile");
    }
}
