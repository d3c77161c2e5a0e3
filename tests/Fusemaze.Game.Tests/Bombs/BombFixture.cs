using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Tests.Bombs;

/// <summary>Keys held by the test; a press holds a key for exactly one frame.</summary>
sealed class HeldKeys : KeyInput
{
    public readonly HashSet<Key> Held = new();
    readonly HashSet<Key> pressNext = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> wasHeld = new();

    public void Press(Key key) => pressNext.Add(key);

    public override void BeginFrame(int frame)
    {
        down.Clear();
        foreach (var k in pressNext) down.Add(k);
        foreach (var k in Held)
            if (!wasHeld.Contains(k)) down.Add(k);
        pressNext.Clear();
        wasHeld.Clear();
        foreach (var k in Held) wasHeld.Add(k);
    }

    public override bool GetKey(Key key) => Held.Contains(key) || down.Contains(key);
    public override bool GetKeyDown(Key key) => down.Contains(key);
}

/// <summary>
/// A tiny level made by hand: the game's templates and layers, a floor with its top at y = 0, walls and
/// bricks one unit tall on whole-number cells, and a stand-in game-scene controller that only holds the
/// values the player and bombs read (its own start-up never runs), stepped at 1/60 s.
/// </summary>
sealed class BombFixture : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;
    public World World { get; }
    public readonly HeldKeys Keys = new();
    public readonly StateDump Dump = new();
    public readonly Config Config;
    public static readonly Material BrickMaterial = new(new Color(0.85f, 0.4f, 0.25f), "TestBrick");

    public BombFixture(int level = 2)
    {
        World = GameTestWorld.Create(seed: 1, input: Keys);
        GameTemplates.Register(World, Dump);
        var floor = World.CreateObject("Floor");
        floor.AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(40, 1, 40) });
        Config = GameTestWorld.StandInConfig(World, level);
    }

    public GameObject Wall(int x, int z) => Block("Wall", x, z);

    public Brick Brick(int x, int z)
    {
        var go = Block("Brick", x, z);
        go.AddComponent<MeshRenderer>().sharedMaterial = BrickMaterial;
        return go.AddComponent<Brick>();
    }

    GameObject Block(string tag, int x, int z)
    {
        var go = World.CreateObject(tag, new Vector3(x, 0.5f, z), Quaternion.Identity);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>The player from its template at a cell, registered with the controller, with a joystick of its own.</summary>
    public PlayerController Player(Vector3 position, int bombCount = 1)
    {
        var template = World.Templates.Load(GameTemplates.PlayerPath)!;
        var go = World.Instantiate(template, position, Quaternion.Identity);
        var player = go.GetComponent<PlayerController>()!;
        player.joystick = World.CreateObject("Joystick").AddComponent<Joystick>();
        player.bombCount = bombCount;
        Config.player = player;
        return player;
    }

    /// <summary>A player with no body: only what a bomb reads (blast size, bombs in hand).</summary>
    public PlayerController BarePlayer(int bombSize = 1)
    {
        var player = World.CreateObject("BarePlayer", new Vector3(0, 0, -20), Quaternion.Identity).AddComponent<PlayerController>();
        player.bombSize = bombSize;
        Config.player = player;
        return player;
    }

    public BasicBomb Bomb(Vector3 cell, int skin = 0)
    {
        var go = World.Instantiate(World.Templates.Load(GameTemplates.BombPathPrefix + skin)!, cell, Quaternion.Identity);
        return go.GetComponent<BasicBomb>()!;
    }

    public IEnumerable<GameObject> Named(string name) => World.Objects.Where(o => o.name == name && !o.IsDestroyed);

    public IEnumerable<GameObject> Tagged(string tag) => World.Objects.Where(o => o.tag == tag && !o.IsDestroyed);

    public void Dispose() => PhysicsWorld.Of(World).Dispose();
}
