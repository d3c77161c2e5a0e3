using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Level;
using Fusemaze.Game.Shop;
using Fusemaze.Game.Tests.Content;

namespace Fusemaze.Game.Tests.Shop;

[Collection(GameStatics.Name)]
public sealed class ItemTests : IDisposable
{
    readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    const string KeyLevel = """
        map
        #######
        #D....#
        #.....#
        #..K..#
        #.....#
        #..P..#
        #######
        enemy patrol 1,1 points=1,1/2,1
        """;

    /// <summary>The game scene's controller on level 4, whose template is the small level above.</summary>
    Config Start()
    {
        // The template has to be registered before LoadLevel, which builds the level from it. The
        // step afterwards lets the new objects run once before a test looks at them.
        var config = f.StartConfig(level: 4);
        f.World.Templates.Register(LevelTemplates.For(LevelParser.Parse("Level4", KeyLevel), "Level/Level4"));
        config.LoadLevel();
        f.Step();
        return config;
    }

    /// <summary>
    /// Starts at z = -6, away from the key, so that the first contact happens when a test moves it.
    /// It has the tag and a collider but no movement code of its own.
    /// </summary>
    static GameObject Player(World world)
    {
        var player = world.CreateObject("Player", new Vector3(0, 0, -6), Quaternion.Identity);
        player.tag = "Player";
        var body = player.AddComponent<CapsuleCollider>();
        body.radius = 0.3f;
        body.height = 1f;
        body.center = new Vector3(0, 0.5f, 0);
        return player;
    }

    [Fact]
    public void The_key_spins_at_200_degrees_a_second_about_its_own_vertical_axis()
    {
        Start();
        var key = f.World.FindWithTag("Key")!;
        float before = key.transform.heading;

        f.Step(30);

        // Thirty steps of 1/60 s are half a second, so 100 degrees; the remainder handles a start
        // heading above 260.
        Assert.Equal((before + 100f) % 360f, key.transform.heading, 2);
        // A turn about the vertical axis leaves the up vector where it was, so any tilt would fail
        // here.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, key.transform.rotation), new Vector3Comparer());
    }

    [Fact]
    public void Walking_into_the_key_counts_it_once_stores_it_and_removes_it_for_good()
    {
        var config = Start();
        var key = f.World.FindWithTag("Key")!;
        var player = Player(f.World);
        f.Step();

        player.transform.position = key.transform.position;
        f.Step();

        Assert.Equal(1, config.keyCount);
        Assert.Equal(1, Prefs.GetInt(Config.KEY_COUNT));
        // The string holds one character per level, counted from zero, so level 4 is at index 3.
        Assert.Equal('1', Prefs.GetString(Config.KEY_LEVEL)[3]);
        // The layer changes at the pickup itself, while the object lives on for its effect.
        Assert.Equal(GameLayers.Dead, key.layer);
        var item = key.GetComponent<Item>()!;
        Assert.Equal((false, false, true), (item.keyModel!.activeSelf, item.sparkle!.activeSelf, item.impactKey!.activeSelf));

        // Out and in again while the pickup effect plays: still one key.
        player.transform.position = new Vector3(0, 0, -6);
        f.Step(5);
        player.transform.position = key.transform.position;
        f.Step(5);
        Assert.Equal(1, config.keyCount);

        // Counted from the pickup, this reaches 175 steps and the next call 185. The key is thus
        // removed at about 180 steps, or three seconds.
        f.Step(165);
        Assert.False(key.IsDestroyed);
        f.Step(10);
        Assert.True(key.IsDestroyed);

        // A retry builds the level again, and the taken key is removed from it.
        config.LoadLevel();
        f.Step();
        Assert.Null(f.World.FindWithTag("Key"));
        Assert.Equal(1, config.keyCount);
    }

    [Fact]
    public void A_key_without_its_effect_children_says_so_and_still_counts()
    {
        Log.Capture = true;
        var config = f.StartConfig(level: 4);
        var key = f.World.CreateObject("Key", new Vector3(2, 0, 0), Quaternion.Identity);
        key.tag = "Key";
        // Built by hand with a trigger box and no children, so the item has no model, sparkle or
        // effect to switch.
        key.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.6f, 1, 0.6f), center = new Vector3(0, 0.5f, 0) });
        key.AddComponent<Item>();
        var player = Player(f.World);
        f.Step();

        player.transform.position = key.transform.position;
        f.Step();

        Assert.Equal(1, config.keyCount);
        Assert.Contains("Warning: Key: a collectible needs three children (model, sparkle, pickup effect) and has 0", Log.CapturedLines());
        Assert.DoesNotContain(Log.CapturedLines(), l => l.StartsWith("Error", StringComparison.Ordinal));
        // The removal after three seconds does not depend on the effect children.
        f.Step(180);
        Assert.True(key.IsDestroyed);
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for the rounding that a quaternion rotation brings.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
