/*
 * Builds levels into a world and compares the resulting objects with the text they came from.
 * Shipped levels are loaded as templates and checked against the parsed description of the same
 * file; small maps written here cover themes, bricks that open the navigation grid, the JSON
 * object dump and the special needs of each enemy kind. Most tests build a root object through
 * LevelFixture, step the world once and then look objects up by tag or by child name. The nested
 * Resolver class works on a temporary level folder instead and reads the captured log to see how
 * missing, broken and foreign paths are handled.
 */
using System.Numerics;
using System.Text.Json;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Level;
using Fusemaze.Game.Shop;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Tests.Content;

public class LevelTemplateTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.LevelCount; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Both the fixture and the expected values use this one library. AssertEnemy compares enemy
    /// descriptions by reference, so a library that parsed the files separately would not match.
    /// </summary>
    static readonly LevelLibrary Shipped = new();

    static List<GameObject> Tagged(World world, string tag) => world.FindGameObjectsWithTag(tag).ToList();

    /// <summary>The world cells whose centres lie inside the collider.</summary>
    static IEnumerable<GridCell> CellsUnder(Collider c)
    {
        // Rounding inwards keeps only whole-number centres: a box from x = -0.5 to 2.5 gives the
        // cells 0, 1 and 2, and a box that covers no centre gives none.
        var b = c.bounds;
        for (int x = (int)MathF.Ceiling(b.min.X); x <= (int)MathF.Floor(b.max.X); x++)
            for (int z = (int)MathF.Ceiling(b.min.Z); z <= (int)MathF.Floor(b.max.Z); z++)
                yield return new GridCell(x, z);
    }

    /// <summary>
    /// Drops the height, so that a brick centred at 0.5 can be compared with a key or door placed
    /// on the floor of the same cell.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Shipped_level_builds_everything_its_file_describes(int number)
    {
        using var f = new LevelFixture(Shipped);
        var level = Shipped.Get(number);
        var template = f.World.Templates.Load("Level/Level" + number);
        Assert.NotNull(template);
        var root = f.World.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        f.Step();

        Assert.Equal("Level" + number, root.name);
        var controller = root.GetComponent<LevelController>()!;
        // Only direct children of the root are looked at, and OfType drops the nulls of those
        // without an Enemy. Their order has to follow the order in the file, because the loop
        // below pairs them by index; the count is checked first so that the index stays in range.
        var enemies = root.transform.Children.Select(c => c.gameObject.GetComponent<Enemy>()).OfType<Enemy>().ToList();
        Assert.Equal(level.EnemyCount, controller.enemyCount);
        Assert.Equal(controller.enemyCount, enemies.Count);
        for (int i = 0; i < enemies.Count; i++) AssertEnemy(level, level.Enemies[i], enemies[i]);

        // Walls: every wall cell, the outer ring included, lies under exactly one static wall collider.
        var wallCells = Tagged(f.World, "Wall").SelectMany(w =>
        {
            var box = w.GetComponent<BoxCollider>()!;
            Assert.False(box.isTrigger);
            Assert.Null(box.attachedRigidbody);
            return CellsUnder(box);
        }).ToList();
        // Both sides are sorted because one collider may span several cells and the two orders
        // need not agree. A cell under two colliders would appear twice and a bare one not at all,
        // so either breaks the equality.
        Assert.Equal(level.Walls.Select(level.ToWorld).OrderBy(c => (c.X, c.Z)), wallCells.OrderBy(c => (c.X, c.Z)));

        var bricks = Tagged(f.World, "Brick");
        // Nothing is sorted here: bricks must also be created in the order in which the level
        // lists them.
        Assert.Equal(level.Bricks.Select(c => level.WorldPosition(c, 0.5f)), bricks.Select(b => b.transform.position));
        Assert.All(bricks, b =>
        {
            Assert.NotNull(b.GetComponent<Brick>());
            Assert.False(b.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(b.GetComponent<MeshRenderer>()?.sharedMaterial);
        });

        // Both Single and the unwrapping of level.Key make a key compulsory, so a shipped level
        // without one, or with two, fails here.
        var key = Assert.Single(Tagged(f.World, "Key"));
        Assert.Equal(level.WorldPosition(level.Key!.Value.Cell), key.transform.position);
        Assert.True(key.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(key.GetComponent<Item>());
        Assert.Equal(3, key.transform.childCount);
        Assert.True(key.transform.GetChild(0).gameObject.activeSelf && key.transform.GetChild(1).gameObject.activeSelf);
        Assert.False(key.transform.GetChild(2).gameObject.activeSelf);
        // The positions are compared exactly, without a tolerance, so key and brick must get the
        // same floor coordinates for a shared cell.
        Assert.Equal(level.Key!.Value.UnderBrick, bricks.Any(b => Flat(b.transform.position) == key.transform.position));

        // The door starts inactive, so it is taken from the controller's own reference and not
        // searched for in the world.
        var door = controller.door!;
        Assert.False(door.activeSelf);
        Assert.Equal(level.WorldPosition(level.Door.Cell), door.transform.position);
        Assert.True(door.GetComponent<BoxCollider>()!.isTrigger);
        var sound = door.GetComponent<Door>()!.audioSrc!;
        Assert.Equal(SoundNames.DoorOpen, sound.clip!.name);
        Assert.False(sound.playOnAwake);
        Assert.Equal(level.Door.UnderBrick, bricks.Any(b => Flat(b.transform.position) == door.transform.position));

        // The grid is closed exactly where walls and bricks stand.
        var grid = root.GetComponent<NavGrid>()!;
        for (int row = 0; row < level.Rows; row++)
            for (int column = 0; column < level.Columns; column++)
            {
                var kind = level[column, row];
                // The map is indexed by column and row but the grid by world cell, so each cell
                // goes through ToWorld first.
                Assert.Equal(kind.IsWall() || kind.HasBrick(), grid.IsBlocked(level.ToWorld(new MapCell(column, row))));
            }

        // A level without volumes may have no such child at all; that counts as an empty list and
        // must then match an empty level.Volumes.
        var volumes = root.transform.Find("Volumes")?.Children.Select(t => t.gameObject).ToList() ?? [];
        Assert.Equal(level.Volumes.Select(v => (v.Kind, level.WorldPosition(v.Cell))),
            volumes.Select(v => (v.GetComponent<LevelVolume>()!.kind, v.transform.position)));
        var layers = PhysicsWorld.Of(f.World).Layers;
        int volumeLayer = GameLayers.Volume;
        // Runs through all layers, so a volume that also met enemies, bombs or walls would fail:
        // the player's layer is the only one it may collide with.
        Assert.All(Enumerable.Range(0, Layers.Max), l => Assert.Equal(l == GameLayers.Player, !layers.GetIgnoreLayerCollision(volumeLayer, l)));
        Assert.All(volumes, v =>
        {
            Assert.True(v.GetComponent<BoxCollider>()!.isTrigger);
            var kind = v.GetComponent<LevelVolume>()!.kind;
            Assert.Equal(GameLayers.Volume, v.layer);
            Assert.Equal(kind == TriggerType.TutorialPos ? "TutorialPos" : GameObject.Untagged, v.tag);
            // The throwaway volume only serves to ask which kinds count as a trigger mode; its
            // cell plays no part, hence the default.
            Assert.Equal(new TriggerVolume(kind, default).IsTriggerMode, v.GetComponent<TriggerMode>() != null);
            Assert.Equal(kind is TriggerType.MoveHint or TriggerType.SetBombHint, v.GetComponent<TutorialTrgSetUp>() != null);
        });
    }

    /// <summary>
    /// Compares one spawned enemy with its description. The caller pairs the two by index, and the
    /// world must have been stepped no more than briefly, since a walker soon leaves the cell it is
    /// measured against.
    /// </summary>
    static void AssertEnemy(LevelDescription level, EnemyDescription e, Enemy enemy)
    {
        var go = enemy.gameObject;
        Assert.Equal("Enemy", go.tag);
        // Its mover has had one frame to set off.
        Assert.True(Vector3.Distance(level.WorldPosition(e.Cell), go.transform.position) < 0.1f, $"{go.name} is not on its cell");
        Assert.Equal((e.HP, e.Price, e.DeadTimer, e.EnemyType), (enemy.HP, enemy.price, enemy.deadTimer, enemy.enemyType));
        Assert.False(go.GetComponent<BoxCollider>()!.isTrigger);
        // Death swaps the mesh of the first renderer, so the enemy's own reference has to be that
        // very renderer and not another part of the model.
        Assert.Same(go.GetComponentInChildren<MeshRenderer>(), enemy.meshft);
        Assert.NotNull(enemy.deadMesh);
        Assert.NotSame(enemy.meshft!.mesh, enemy.deadMesh);
        Assert.False(enemy.txtPrb!.gameObject.activeInHierarchy);
        Assert.Contains(go.transform, Ancestors(enemy.txtPrb.transform));
        Assert.Same(e, go.GetComponent<EnemySpawn>()!.description);
        // Only walking enemies move by a navigation agent; for all others its absence is part of
        // the rule.
        if (e is WalkingEnemy w) Assert.Equal(w.AgentSpeed, enemy.agent!.speed);
        else Assert.Null(enemy.agent);
        Assert.Equal(e is PenguinEnemy, go.name.Contains("Penguin", StringComparison.Ordinal));
        // The length counts head and tail too, so it equals the number of parts.
        if (e is SnakeEnemy s) Assert.Equal(s.Length, go.GetComponent<EnemySpawn>()!.bodyParts.Length);
    }

    /// <summary>
    /// Walks upwards from the parent, nearest first. The transform itself is not included, and a
    /// root gives an empty sequence.
    /// </summary>
    static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent) yield return p;
    }

    const string Tiny = """
        map
        #######
        #D..B.#
        #.#.#.#
        #..K..#
        ###.###
        #..P..#
        #######
        enemy patrol 1,3 points=1,3/2,3
        enemy cactus 5,1
        trigger TutorialPos 3,1
        """;

    [Theory]
    [InlineData("", ThemeName.Sand)]
    [InlineData("theme night", ThemeName.Night)]
    public void A_level_is_built_in_its_theme_s_colours_and_brings_its_background_and_light(string line, ThemeName name)
    {
        using var f = new LevelFixture();
        var theme = LevelTheme.Of(name);
        // With an empty line the text names no theme, and the expected result is then Sand.
        var root = f.Build(Tiny + "\n" + line);
        var scene = Engine.Rendering.RenderScene.Of(f.World);
        Assert.Equal(theme.Background, scene.background);
        Assert.Equal(theme.FillIntensity, scene.light.fillIntensity);
        Assert.All(Tagged(f.World, "Wall"), w => Assert.Equal(theme.Wall, w.GetComponent<MeshRenderer>()!.sharedMaterial!.color));
        Assert.Equal(theme.Brick, Assert.Single(Tagged(f.World, "Brick")).GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.NotNull(root.GetComponent<ThemeLook>());
    }

    [Fact]
    public void A_burst_brick_opens_its_cell_for_the_enemies()
    {
        using var f = new LevelFixture();
        var root = f.Build(Tiny);
        f.Step();
        var grid = root.GetComponent<NavGrid>()!;
        var brick = Assert.Single(Tagged(f.World, "Brick"));
        var cell = GridCell.FromPosition(brick.transform.position);
        Assert.True(grid.IsBlocked(cell));

        // There is no step between this and the check, so the grid must open the cell at the
        // moment the brick is switched off.
        brick.SetActive(false);

        Assert.False(grid.IsBlocked(cell));
    }

    [Fact]
    public void Objects_dump_lists_the_active_tagged_objects_in_creation_order()
    {
        using var f = new LevelFixture();
        var root = f.Build(Tiny);
        f.Step();
        // The first brick is the only one, so the dump must now contain none. The door is missing
        // from it for the same reason: it is inactive from the start.
        Tagged(f.World, "Brick")[0].SetActive(false);

        var objects = JsonDocument.Parse(f.Dump.ToJson(f.World)).RootElement.GetProperty("objects")
            .EnumerateArray().Select(o => (o.GetProperty("name").GetString(), o.GetProperty("tag").GetString())).ToList();

        var expected = f.World.Objects.Where(o => o.activeInHierarchy && o.tag != GameObject.Untagged).Select(o => ((string?)o.name, (string?)o.tag)).ToList();
        Assert.Equal(expected, objects);
        Assert.DoesNotContain(objects, o => o.Item2 == "Brick" || o.Item1 == "Door");
        // The number in an enemy's name is its place among the enemy lines, counted from 1 over
        // all kinds together.
        Assert.Equal(["Key", "TutorialPos", "Patrol1", "Cactus2"], objects.Where(o => o.Item2 != "Wall").Select(o => o.Item1!));
        // The top row of the outer wall is the first wall run: its centre, written as [x, y, z].
        var first = JsonDocument.Parse(f.Dump.ToJson(f.World)).RootElement.GetProperty("objects")[0].GetProperty("position");
        // The top row is seven cells wide and centred on x = 0, and a wall's centre is half a unit
        // above the floor.
        Assert.Equal([0.0, 0.5, -1.0], first.EnumerateArray().Select(v => v.GetDouble()));
        Assert.Same(root.transform.Find("Walls"), Tagged(f.World, "Wall")[0].transform.parent);
    }

    [Fact]
    public void Enemy_kinds_stand_on_what_their_movers_need()
    {
        const string kinds = """
            map
            #########
            #.......#
            #.......#
            #.......#
            #..DP...#
            #########
            enemy penguin 1,1 isTurnRight=true
            enemy flying 2,3 target1=2,3 target2=2,1
            enemy snake 6,1 points=6,1/7,1 length=4 HP=2
            enemy flower 4,1
            enemy patrol 7,3 points=7,3/7,2 isChase=true
            """;
        using var f = new LevelFixture();
        var root = f.Build(kinds);
        f.Step();

        var penguin = root.transform.Find("Penguin1")!.gameObject;
        var rb = penguin.GetComponent<Rigidbody>()!;
        Assert.False(rb.useGravity);
        Assert.Equal(270f, penguin.transform.heading, 3);

        var flyer = root.transform.Find("Flying2")!.gameObject.GetComponent<EnemySpawn>()!;
        // This map has nine columns, so column 4 is x = 0, and its row 0 is z = -2 with each
        // further row one lower. Hence 2,3 becomes (-2, 0, -5) and 2,1 becomes (-2, 0, -3).
        Assert.Equal([new Vector3(-2, 0, -5), new Vector3(-2, 0, -3)], flyer.waypoints);

        var snake = root.transform.Find("Snake3")!.gameObject.GetComponent<EnemySpawn>()!;
        // A length of 4 makes a head, two body pieces and a tail, in that order.
        Assert.Equal(["Snake3", "Snake3Body1", "Snake3Body2", "Snake3Tail"], snake.bodyParts.Select(p => p.name));
        Assert.All(snake.bodyParts.Skip(1), p =>
        {
            Assert.Same(root.transform, p.transform.parent);
            // The body kills as the head does: a solid box with the enemy's tag and layer.
            Assert.Equal("Enemy", p.tag);
            Assert.Equal(snake.gameObject.layer, p.layer);
            Assert.True(p.GetComponent<BoxCollider>() is { enabled: true, isTrigger: false }, $"{p.name} has no solid box");
            Assert.True(Vector3.Distance(p.transform.position, snake.transform.position) < 0.5f, "a trailing part starts in the head's cell");
        });
        // The first stretch runs from column 6 to column 7, towards greater x, which is a heading
        // of 90 degrees.
        Assert.Equal(90f, snake.transform.heading, 3);
        // The trailing parts hang under the level root and not under the head, so destroying the
        // head does not take them along by parentage. The step lets the destruction be carried out
        // before it is checked.
        f.World.Destroy(snake.gameObject);
        f.Step();
        Assert.All(snake.bodyParts, p => Assert.True(p.IsDestroyed, $"{p.name} outlived the snake"));

        Assert.Equal(1, root.transform.Find("Flower4")!.gameObject.GetComponent<Enemy>()!.enemyType);
        // The file says patrol, but isChase=true turns the enemy into a chaser and changes its
        // name too.
        Assert.NotNull(root.transform.Find("Chaser5")!.gameObject.GetComponent<NavMeshAgent>());
        // The snake counts as one enemy however many parts it has.
        Assert.Equal(5, root.GetComponent<LevelController>()!.enemyCount);
    }

    /// <summary>
    /// Log capture is static state. xUnit does not run tests of one collection in parallel, so
    /// those sharing this collection cannot mix their log lines.
    /// </summary>
    [Collection(GameStatics.Name)]
    public sealed class Resolver : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance for each test case, so each one starts with an empty folder
        /// of its own.
        /// </summary>
        readonly string directory = Directory.CreateTempSubdirectory("fusemaze-level-templates-").FullName;

        public Resolver()
        {
            AppStart.ResetAll();
            // Lines left over from earlier tests are removed before capturing starts, so the log
            // assertions see only what this test causes.
            Log.ClearCaptured();
            Log.Capture = true;
        }

        public void Dispose()
        {
            Log.Capture = false;
            Log.ClearCaptured();
            Directory.Delete(directory, recursive: true);
        }

        [Theory]
        [InlineData("Level/Level2", "Level2, line 10, column 1: ")]
        [InlineData("Level/Level3", "Level file not found: ")]
        public void A_missing_or_broken_level_is_no_template_and_the_log_names_the_file(string path, string message)
        {
            // Only Level2 is written, with an unknown word at the start of its tenth line. Level3
            // stays absent, which gives the other expected message.
            File.WriteAllText(Path.Combine(directory, "Level2"), Tiny.Replace("enemy cactus 5,1", "monster 5,1"));
            using var f = new LevelFixture(new LevelLibrary(directory));

            Assert.Null(f.World.Templates.Load(path));

            Assert.Contains(Log.CapturedLines(), l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
        }

        [Theory]
        [InlineData("Level/Level")]
        [InlineData("Level/Level0")]
        [InlineData("Bomb/Bomb0")]
        public void Other_paths_are_left_to_other_templates(string path)
        {
            using var f = new LevelFixture(new LevelLibrary(directory));
            Assert.False(f.World.Templates.Contains(path));
            // The folder is empty, so trying to read a level from it would log a path inside it.
            // Silence shows that these names were never taken for level files.
            Assert.DoesNotContain(Log.CapturedLines(), l => l.Contains(directory, StringComparison.Ordinal));
        }
    }
}
