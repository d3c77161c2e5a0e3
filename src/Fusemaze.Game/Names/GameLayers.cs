using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Game;

/// <summary>
/// The game's physics layers and which of them meet: the one place both are set. Reading any layer here
/// names all of them in the engine's registry, so a name lookup after that finds them.
/// </summary>
public static class GameLayers
{
    /// <summary>Debris cubes of a burst brick.</summary>
    public static readonly int Brick = Layers.Name(8, "Brick");
    /// <summary>A picked-up key: it no longer meets the player.</summary>
    public static readonly int Dead = Layers.Name(9, "Dead");
    /// <summary>The player's body, hit box and wall probe.</summary>
    public static readonly int Player = Layers.Name(10, "Player");
    /// <summary>The enemies and their trigger volumes.</summary>
    public static readonly int Enemy = Layers.Name(11, "Enemy");
    /// <summary>Blast cells and flames: they look for walls, bricks, enemies and the hit box, never for debris.</summary>
    public static readonly int Trigger = Layers.Name(12, "Trigger");
    public static readonly int Debris = Layers.Name(13, "Debris");
    /// <summary>The level's volumes: they meet the player's layer and nothing else.</summary>
    public const int Volume = Layers.IgnoreRaycast;

    /// <summary>
    /// Which layers meet. Debris (layer "Brick") bounces and tumbles off the floor, walls and bricks, but
    /// never shoves the player or an enemy and is never looked at by blast cells and flames (it carries no
    /// tag they care about). Debris cubes pass through each other: a burst starts as a packed grid of
    /// touching cubes, and solving those contacts would cost more than the whole rest of the frame when
    /// many bricks go at once, for a difference no one sees in a cloud flying apart. A picked-up key
    /// (layer "Dead") no longer meets the player.
    ///
    /// Enemies pass through one another. A sliding penguin is the one enemy pushed by contacts, and a flyer or
    /// walker crossing its lane (they are moved by code, so nothing stops them) would shove it aside, through
    /// the wall beside the lane; nor should a penguin turn round at another enemy rather than at a wall.
    ///
    /// The volumes are there for the player alone. Level 1 lays hint volumes over tutorial triggers, and a hint
    /// volume reacts to whatever stays in it every physics step: meeting each other, enemies, bombs, flames or
    /// debris would only cost work, all the time.
    /// </summary>
    public static void Configure(LayerMatrix layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.IgnoreLayerCollision(Brick, Brick);
        layers.IgnoreLayerCollision(Brick, Player);
        layers.IgnoreLayerCollision(Brick, Enemy);
        layers.IgnoreLayerCollision(Brick, Trigger);
        layers.IgnoreLayerCollision(Brick, Dead);
        layers.IgnoreLayerCollision(Dead, Player);
        layers.IgnoreLayerCollision(Enemy, Enemy);
        for (int layer = 0; layer < Layers.Max; layer++)
            if (layer != Player) layers.IgnoreLayerCollision(Volume, layer);
    }

    /// <summary>The matrix of the world's physics.</summary>
    public static void Configure(World world) => Configure(PhysicsWorld.Of(world).Layers);
}
