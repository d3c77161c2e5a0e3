using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Tests.Enemies;

/// <summary>
/// A hand-made patch of level: a root with a navigation grid over x, z in −8 … 8 (walls added on it block
/// their cells), a stand-in game-scene controller that only holds what the movers read (its own start-up never
/// runs), and enemies built the way the level templates build them, then given their movers by
/// <see cref="EnemyMovers.Attach"/>. Stepped at 1/60 s.
/// </summary>
sealed class EnemyFixture : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;
    public World World { get; }
    public readonly GameObject Root;
    public readonly NavGrid Grid;
    public readonly Config Config;

    public EnemyFixture(int seed = 1)
    {
        World = GameTestWorld.Create(seed);
        GameLayers.Configure(World);
        Config = GameTestWorld.StandInConfig(World);
        Root = World.CreateObject("Level");
        Grid = Root.AddComponent<NavGrid>();
        Grid.Bake(-8, -8, 8, 8);
    }

    /// <summary>A stand-in player: only its position counts (its object is inactive, so it does nothing).</summary>
    public Transform Player(Vector3 position)
    {
        var go = World.CreateObject("Player", position, Quaternion.Identity);
        go.SetActive(false);
        Config.player = go.AddComponent<PlayerController>();
        return go.transform;
    }

    public GameObject Wall(int x, int z)
    {
        var go = World.CreateObject("Wall", new Vector3(x, 0.5f, z), Quaternion.Identity, Root.transform);
        go.tag = "Wall";
        go.AddComponent<BoxCollider>();
        go.AddComponent<NavObstacle>();
        return go;
    }

    /// <summary>Something tagged "Bomb" with the bomb's sphere trigger: what a walker's sensor meets.</summary>
    public GameObject BombStandIn(Vector3 cell)
    {
        var go = World.CreateObject("Bomb", cell, Quaternion.Identity);
        go.tag = "Bomb";
        go.AddComponent(new SphereCollider { isTrigger = true, radius = 0.3f, center = new Vector3(0, 0.29f, 0) });
        return go;
    }

    /// <summary>The sound table with the names the movers play; nothing is heard, <see cref="AudioManager.played"/> records them.</summary>
    public AudioManager Audio()
    {
        var go = World.CreateObject("AudioManager");
        var audio = go.AddComponent(new AudioManager());
        foreach (var name in AudioManager.TableNames) audio.sounds.Add(new Sound { name = name });
        return audio;
    }

    /// <summary>
    /// An enemy of the level templates' shape: a direct child of the root, tagged "Enemy", its model as first
    /// child, <see cref="Enemy"/>, a solid box, an agent for walkers, a rigid body for a penguin, its
    /// <see cref="EnemySpawn"/>, and for a snake its trailing parts as siblings; then its movers.
    /// </summary>
    public GameObject Enemy(EnemyDescription description, Vector3 position, float heading = 0, params Vector3[] points)
    {
        using var _ = World.Batch();
        var look = description switch
        {
            PatrolEnemy p => p.IsChase ? EnemyLook.Chaser : EnemyLook.Patrol,
            SnakeEnemy => EnemyLook.SnakeHead,
            FlyingEnemy => EnemyLook.Flying,
            FlowerEnemy => EnemyLook.Flower,
            PenguinEnemy => EnemyLook.Penguin,
            _ => EnemyLook.Cactus,
        };
        var go = World.CreateObject(description.Kind.ToString() + "1", Root.transform);
        go.tag = "Enemy";
        go.layer = GameLayers.Enemy;
        go.transform.localPosition = position;
        go.transform.localRotation = Heading.ToRotation(heading);
        var model = GameModels.Enemy(World, look, go.transform);
        var enemy = go.AddComponent<Enemy>();
        enemy.HP = description.HP;
        enemy.enemyType = description.EnemyType;
        enemy.meshft = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        enemy.deadMesh = GameModels.DeadMesh(look);
        go.AddComponent(new BoxCollider { size = new Vector3(0.7f, 0.86f, 0.7f), center = new Vector3(0, 0.47f, 0) });
        if (description is WalkingEnemy) go.AddComponent(new NavMeshAgent { angularSpeed = 360f });
        if (description is PenguinEnemy)
            go.AddComponent(new Rigidbody { useGravity = false, constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY });
        var spawn = go.AddComponent<EnemySpawn>();
        spawn.description = description;
        spawn.waypoints = points;
        if (description is SnakeEnemy snake)
        {
            var parts = new GameObject[snake.Length];
            parts[0] = go;
            for (int i = 1; i < parts.Length; i++)
            {
                parts[i] = GameModels.Enemy(World, i == parts.Length - 1 ? EnemyLook.SnakeTail : EnemyLook.SnakeBody, Root.transform);
                parts[i].transform.localPosition = position - Heading.ToDirection(heading) * (0.1f * i);
            }
            spawn.bodyParts = parts;
        }
        EnemyMovers.Attach(go, description);
        return go;
    }

    public void Dispose() => PhysicsWorld.Of(World).Dispose();

    public static Vector3 Cell(int x, int z) => new(x, 0, z);
}
