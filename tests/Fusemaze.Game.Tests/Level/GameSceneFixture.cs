using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Tests.Level;

/// <summary>
/// The real game scene "Level" in a headless world, with stand-in content: thirteen tiny level templates
/// (a root with its enemy count, a hidden door with a trigger at <see cref="DoorCell"/>, a key) and a bare
/// player (a kinematic capsule tagged "Player"). Stepped at 1/60 s.
/// </summary>
sealed class GameSceneFixture : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;
    public static readonly Vector3 DoorCell = new(2, 0, -6);

    public World World { get; }
    public readonly StateDump Dump = new();
    public readonly MemoryPreferenceStore Store = new();
    readonly PhysicsWorld physics;

    /// <param name="enemies">The enemy count every stand-in level declares.</param>
    /// <param name="level">The level stored as the one to play (none: an empty store, level 1).</param>
    public GameSceneFixture(int? level = null, int enemies = 1, int seed = 1)
    {
        World = GameTestWorld.Create(seed, Store, level);
        physics = PhysicsWorld.Of(World);
        for (int n = 1; n <= 13; n++)
        {
            int number = n;
            World.Templates.Register(Config.LevelTemplatePath(n), w => StandInLevel(w, number, enemies));
        }
        World.Templates.Register(GameScenes.PlayerTemplate, BarePlayer);
        GameScenes.Register(World, Dump);
        World.Scenes.Register("BombScene", static w => w.CreateObject("BombShop"));
        World.Scenes.Register("SkinScene", static w => w.CreateObject("SkinShop"));
        World.Scenes.Register("Menu", static w => w.CreateObject("Menu"));
    }

    public void Dispose() => physics.Dispose();

    /// <summary>Build the game scene now, as a scene switch would.</summary>
    public GameSceneFixture Start()
    {
        World.Scenes.LoadNow(SceneNames.Level);
        return this;
    }

    /// <summary>Build the game scene and run its first frame.</summary>
    public GameSceneFixture Play()
    {
        Start();
        this.Step();
        return this;
    }

    public Config Config => Config.instance ?? throw new InvalidOperationException("no game-scene controller");
    public PlayerController Player => Config.player ?? throw new InvalidOperationException("no player");

    public GameObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    public bool Shown(string name) => Object(name).activeInHierarchy;

    /// <summary>Press the active button of that name, as a click would.</summary>
    public void Click(string name)
    {
        var button = World.Objects.Where(o => o.name == name && o.activeInHierarchy).Select(o => o.GetComponent<Button>()).LastOrDefault(b => b != null)
            ?? throw new InvalidOperationException($"no active button named {name}");
        button.Press();
    }

    /// <summary>Names of the analytics events sent since the application start, in order.</summary>
    public static string[] Events() =>
        ((IAnalyticsHistory)GamePlatform.Analytics).Records.Select(static r => r.Name).ToArray();

    /// <summary>Names played through the sound table, in order.</summary>
    public static string[] Sounds() => AudioManager.instance?.played.ToArray() ?? [];

    public Door Door => Config.level!.GetComponentInChildren<Door>(includeInactive: true)!;

    /// <summary>Move the player onto a world position; the trigger pass sees it at the next physics step.</summary>
    public void PutPlayer(Vector3 position) => Player.transform.position = position;

    static GameObject StandInLevel(World world, int number, int enemies)
    {
        var root = world.CreateObject("Level" + number);
        var controller = root.AddComponent(new LevelController { enemyCount = enemies });
        var door = world.CreateObject("Door", root.transform);
        door.transform.localPosition = DoorCell;
        var sound = door.AddComponent(new AudioSource { playOnAwake = false });
        sound.clip = new AudioClip("DoorOpen", new short[4410], 44100);
        door.AddComponent(new Door { audioSrc = sound });
        door.AddComponent(new BoxCollider { size = new Vector3(0.8f, 1, 0.8f), center = new Vector3(0, 0.5f, 0), isTrigger = true });
        door.SetActive(false);
        controller.door = door;
        var key = world.CreateObject("Key", root.transform);
        key.tag = "Key";
        key.transform.localPosition = new Vector3(-2, 0, 3);
        return root;
    }

    static GameObject BarePlayer(World world)
    {
        var root = world.CreateObject("Player");
        root.tag = "Player";
        root.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        root.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1f, center = new Vector3(0, 0.5f, 0) });
        // As the real player: a scene starts on a pad layout, not in one-hand mode.
        root.AddComponent(new PlayerController { isOneHand = false });
        return root;
    }
}
