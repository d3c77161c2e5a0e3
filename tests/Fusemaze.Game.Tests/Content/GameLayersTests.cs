/*
 * Pins the game's layer numbers to names in the engine's registry, then configures a fresh
 * LayerMatrix and compares it, pair by pair, with a hand-written set of ignored pairs.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game.Tests.Content;

/// <summary>The game's layers are named in the engine's registry and its matrix ignores exactly the pairs it means to.</summary>
public sealed class GameLayersTests
{
    [Fact]
    public void The_game_names_its_layers()
    {
        Assert.Equal(GameLayers.Brick, Layers.NameToLayer("Brick"));
        Assert.Equal(GameLayers.Dead, Layers.NameToLayer("Dead"));
        Assert.Equal(GameLayers.Player, Layers.NameToLayer("Player"));
        Assert.Equal(GameLayers.Enemy, Layers.NameToLayer("Enemy"));
        Assert.Equal(GameLayers.Trigger, Layers.NameToLayer("Trigger"));
        Assert.Equal(GameLayers.Debris, Layers.NameToLayer("Debris"));
        Assert.Equal("IgnoreRaycast", Layers.LayerToName(GameLayers.Volume));
    }

    [Fact]
    public void The_matrix_ignores_debris_against_actors_dead_against_the_player_enemies_against_each_other_and_volumes_against_all_but_the_player()
    {
        var layers = new LayerMatrix();
        GameLayers.Configure(layers);
        var ignored = new HashSet<(int, int)>
        {
            (GameLayers.Brick, GameLayers.Brick), (GameLayers.Brick, GameLayers.Player), (GameLayers.Brick, GameLayers.Enemy),
            (GameLayers.Brick, GameLayers.Trigger), (GameLayers.Brick, GameLayers.Dead), (GameLayers.Dead, GameLayers.Player),
            (GameLayers.Enemy, GameLayers.Enemy),
        };
        // Runs up to Layers.Max, so numbers without a game layer count too, as does Volume against
        // itself.
        for (int layer = 0; layer < Layers.Max; layer++)
            if (layer != GameLayers.Player) ignored.Add((GameLayers.Volume, layer));
        for (int a = 0; a < Layers.Max; a++)
            for (int b = 0; b < Layers.Max; b++)
            {
                // The set holds a pair in one order only, so both are tried: (Player, Brick) is
                // found as (Brick, Player).
                bool expected = ignored.Contains((a, b)) || ignored.Contains((b, a));
                // Comparing for equality catches a pair ignored by mistake as well as one left
                // colliding, and the message names the pair.
                Assert.True(expected == layers.GetIgnoreLayerCollision(a, b), $"layers {a} and {b}");
            }
    }
}
