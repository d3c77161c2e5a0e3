using System.Numerics;
using System.Text.Json;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Shop;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Content.Templates;

/// <summary>
/// The level templates "Level/Level1" … "Level/Level13", built from the level files. A level's root is named
/// after its file ("Level4") and carries the <see cref="LevelController"/>, the <see cref="LevelMap"/> and the
/// <see cref="NavGrid"/>. Below it, in this order: "Floor"; "Walls" (one "Wall" per straight run of wall cells,
/// tagged "Wall", one static box collider each); "Bricks" ("Brick" per cell, tagged "Brick", with
/// <see cref="Brick"/> and a grid obstacle); "Key" (tagged "Key", a trigger with <see cref="Item"/>; children
/// "KeyModel", "Sparkle", "ImpactKey", the last one hidden); "Door" (hidden trigger with <see cref="Door"/> and
/// its sound); "Volumes" (one trigger per volume of the file, named after its kind, with its tutorial or camera
/// behaviour); then the enemies, each a direct child named after its kind and its place in the file ("Patrol1",
/// "Penguin3"), tagged "Enemy", given its movers by <see cref="EnemyMovers.Attach"/>, followed by the trailing
/// parts of a snake. Cell centres lie on whole-number x and z (see <see cref="LevelDescription"/>); walls and
/// bricks stand on the floor with their centre at y = 0.5.
/// </summary>
public static class LevelTemplates
{
    public const string PathPrefix = "Level/";

    /// <summary>Height of the price label above an enemy's feet.</summary>
    const float PriceHeight = 1.1f;

    /// <summary>The key's, the door's and the volumes' triggers start a little above the floor: one resting on it
    /// would report the floor as inside it every physics step.</summary>
    const float TriggerBottom = 0.1f, TriggerHeight = 0.8f;

    public static void Register(World world, LevelLibrary levels, StateDump dump)
    {
        GameLayers.Configure(world);
        world.Templates.AddResolver(path => Resolve(path, levels));
        dump.Register("objects", WriteTaggedObjects);
    }

    static Template? Resolve(string path, LevelLibrary levels)
    {
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal)) return null;
        if (!LevelLibrary.TryParseName(path[PathPrefix.Length..], out int number)) return null;
        LevelDescription level;
        try
        {
            level = levels.Get(number);
        }
        catch (Exception e) when (e is FileNotFoundException or LevelFormatException or IOException)
        {
            // The message names the file (and the line of a broken one); the game goes on without the level.
            Log.Error(e.Message);
            return null;
        }
        return For(level, path);
    }

    /// <summary>A template that builds <paramref name="level"/>; the description is read once, every copy is new.</summary>
    public static Template For(LevelDescription level, string? path = null) =>
        new(path ?? PathPrefix + level.Name, world =>
        {
            var root = Build(world, level);
            // Every brick's debris at once is ready before the level's first frame.
            if (world.GetSystem<DebrisPool>() is { } pool) pool.Warm(world, level.Bricks.Length * Brick.DefaultCubes);
            return root;
        });

    /// <summary>Build the level's object tree at the world origin (inside a batch, so the tree is whole before
    /// any component wakes).</summary>
    public static GameObject Build(World world, LevelDescription level)
    {
        using var _ = world.Batch();
        var root = world.CreateObject(level.Name);
        var t = root.transform;
        var theme = LevelTheme.Of(level.Theme);
        root.AddComponent(new ThemeLook { theme = theme });

        var grid = root.AddComponent<NavGrid>();
        BakeGrid(grid, level);
        var map = root.AddComponent<LevelMap>();
        map.description = level;
        map.grid = grid;

        BuildFloor(world, t, level, theme);
        BuildWalls(world, t, level, theme);
        BuildBricks(world, t, level, theme);
        if (level.Key is { } key) BuildKey(world, t, level, key.Cell);
        var door = BuildDoor(world, t, level);
        BuildVolumes(world, t, level);
        for (int i = 0; i < level.Enemies.Length; i++) BuildEnemy(world, t, level, level.Enemies[i], i);

        var controller = root.AddComponent<LevelController>();
        controller.enemyCount = level.EnemyCount;
        controller.door = door;
        return root;
    }

    // ------------------------------------------------------------------ grid, floor, walls, bricks

    /// <summary>The whole map, the outer wall included; walls are closed for good, bricks close their own cells
    /// through their obstacles, so a burst brick opens its cell without any call.</summary>
    static void BakeGrid(NavGrid grid, LevelDescription level)
    {
        var topLeft = level.ToWorld(new MapCell(0, 0));
        var bottomRight = level.ToWorld(new MapCell(level.Columns - 1, level.Rows - 1));
        var walls = new GridCell[level.Walls.Length];
        for (int i = 0; i < walls.Length; i++) walls[i] = level.ToWorld(level.Walls[i]);
        grid.Bake(topLeft.X, bottomRight.Z, bottomRight.X, topLeft.Z, walls);
    }

    static void BuildFloor(World world, Transform root, LevelDescription level, LevelTheme theme)
    {
        var centre = (level.WorldPosition(new MapCell(0, 0)) + level.WorldPosition(new MapCell(level.Columns - 1, level.Rows - 1))) * 0.5f;
        var floor = world.CreateObject("Floor", root);
        floor.transform.localPosition = centre;
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.mesh = LevelLook.Floor(level.Columns, level.Rows, theme);
        renderer.sharedMaterial = ModelKit.VertexColored;
        var collider = floor.AddComponent<BoxCollider>();
        collider.size = new Vector3(level.Columns, 1f, level.Rows);
        collider.center = new Vector3(0, -0.5f, 0);
    }

    static void BuildWalls(World world, Transform root, LevelDescription level, LevelTheme theme)
    {
        var group = world.CreateObject("Walls", root).transform;
        foreach (var (first, cells, alongZ) in WallRuns(level))
        {
            var last = alongZ ? new MapCell(first.Column, first.Row + cells - 1) : new MapCell(first.Column + cells - 1, first.Row);
            var wall = world.CreateObject("Wall", group);
            wall.tag = Tags.Wall;
            wall.transform.localPosition = (level.WorldPosition(first) + level.WorldPosition(last)) * 0.5f + new Vector3(0, LevelLook.BlockHeight * 0.5f, 0);
            var renderer = wall.AddComponent<MeshRenderer>();
            renderer.mesh = LevelLook.WallRun(cells, alongZ);
            renderer.sharedMaterial = LevelLook.WallMaterial(theme);
            var collider = wall.AddComponent<BoxCollider>();
            collider.size = alongZ ? new Vector3(1, LevelLook.BlockHeight, cells) : new Vector3(cells, LevelLook.BlockHeight, 1);
        }
    }

    /// <summary>
    /// The wall cells as straight runs: first every row's runs of two or more cells, then the cells left over
    /// joined down their columns. A run is one object and one collider, which keeps the physics small and the
    /// long walls free of the seams a sliding player could catch on.
    /// </summary>
    internal static List<(MapCell First, int Cells, bool AlongZ)> WallRuns(LevelDescription level)
    {
        var runs = new List<(MapCell, int, bool)>();
        var taken = new bool[level.Columns, level.Rows];
        for (int row = 0; row < level.Rows; row++)
        {
            for (int column = 0; column < level.Columns;)
            {
                int end = column;
                while (end < level.Columns && level[end, row].IsWall()) end++;
                if (end - column >= 2)
                {
                    runs.Add((new MapCell(column, row), end - column, false));
                    for (int c = column; c < end; c++) taken[c, row] = true;
                }
                column = Math.Max(end, column + 1);
            }
        }
        for (int column = 0; column < level.Columns; column++)
        {
            for (int row = 0; row < level.Rows;)
            {
                int end = row;
                while (end < level.Rows && level[column, end].IsWall() && !taken[column, end]) end++;
                if (end > row) runs.Add((new MapCell(column, row), end - row, true));
                row = Math.Max(end, row + 1);
            }
        }
        return runs;
    }

    static void BuildBricks(World world, Transform root, LevelDescription level, LevelTheme theme)
    {
        var group = world.CreateObject("Bricks", root).transform;
        foreach (var cell in level.Bricks)
        {
            var brick = GameModels.Brick(world, group);
            var look = brick.GetComponent<MeshRenderer>()!;
            look.mesh = LevelLook.BrickMesh;
            look.sharedMaterial = LevelLook.BrickMaterial(theme);
            brick.tag = Tags.Brick;
            brick.transform.localPosition = level.WorldPosition(cell, LevelLook.BlockHeight * 0.5f);
            brick.AddComponent<BoxCollider>().size = new Vector3(1, LevelLook.BlockHeight, 1);
            brick.AddComponent<Brick>();
            brick.AddComponent<NavObstacle>();
        }
    }

    // ------------------------------------------------------------------ key, door, volumes

    static void BuildKey(World world, Transform root, LevelDescription level, MapCell cell)
    {
        // The model's three children are the item's: key, sparkle, pickup effect (hidden).
        var key = GameModels.Key(world, root);
        key.tag = Tags.Key;
        key.transform.localPosition = level.WorldPosition(cell);
        var trigger = key.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.6f, TriggerHeight, 0.6f);
        trigger.center = new Vector3(0, TriggerBottom + TriggerHeight * 0.5f, 0);
        key.AddComponent<Item>();
    }

    static GameObject BuildDoor(World world, Transform root, LevelDescription level)
    {
        var door = GameModels.Door(world, open: true, root);
        door.transform.localPosition = level.WorldPosition(level.Door.Cell);
        var trigger = door.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.7f, TriggerHeight, 0.7f);
        trigger.center = new Vector3(0, TriggerBottom + TriggerHeight * 0.5f, 0);
        var sound = door.AddComponent<AudioSource>();
        sound.clip = SoundBank.Shared.Get(SoundNames.DoorOpen);
        // The controller plays it when it shows the door; it must not also start by itself on being shown.
        sound.playOnAwake = false;
        // Shown before its chime plays, so the chime already has the effects volume.
        door.AddComponent(new EffectsVolume { source = sound });
        door.AddComponent<Door>().audioSrc = sound;
        door.AddComponent<PanByPosition>();
        // It springs up out of the floor when it is shown, with its chime.
        door.AddComponent<ModelPop>().duration = 0.45f;
        door.SetActive(false);
        return door;
    }

    static void BuildVolumes(World world, Transform root, LevelDescription level)
    {
        if (level.Volumes.IsEmpty) return;
        var group = world.CreateObject("Volumes", root).transform;
        int volumeLayer = GameLayers.Volume;
        foreach (var volume in level.Volumes)
        {
            var go = world.CreateObject(volume.Kind.ToString(), group);
            go.transform.localPosition = level.WorldPosition(volume.Cell);
            if (volume.Kind == TriggerType.TutorialPos) go.tag = Tags.TutorialPos;
            go.layer = volumeLayer;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(0.9f, TriggerHeight, 0.9f);
            trigger.center = new Vector3(0, TriggerBottom + TriggerHeight * 0.5f, 0);
            go.AddComponent<LevelVolume>().kind = volume.Kind;
            if (volume.Kind == TriggerType.MoveCamera) go.AddComponent<MoveCamera>();
            else TutorialVolumes.Attach(go, volume.Kind);
        }
    }

    // ------------------------------------------------------------------ enemies

    internal static EnemyLook LookOf(EnemyDescription e) => e switch
    {
        PatrolEnemy p => p.IsChase ? EnemyLook.Chaser : EnemyLook.Patrol,
        SnakeEnemy => EnemyLook.SnakeHead,
        FlyingEnemy => EnemyLook.Flying,
        FlowerEnemy => EnemyLook.Flower,
        PenguinEnemy => EnemyLook.Penguin,
        _ => EnemyLook.Cactus,
    };

    static string NameOf(EnemyDescription e) => e switch
    {
        PatrolEnemy p => p.IsChase ? "Chaser" : "Patrol",
        _ => e.Kind.ToString(),
    };

    static void BuildEnemy(World world, Transform root, LevelDescription level, EnemyDescription e, int index)
    {
        var look = LookOf(e);
        var go = world.CreateObject(NameOf(e) + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root);
        go.tag = Tags.Enemy;
        go.layer = GameLayers.Enemy;
        var position = level.WorldPosition(e.Cell);
        go.transform.localPosition = position;

        var model = GameModels.Enemy(world, look, go.transform);
        var waypoints = Waypoints(level, e);
        go.transform.localRotation = Heading.ToRotation(StartHeading(e, position, waypoints));

        var enemy = go.AddComponent<Enemy>();
        enemy.HP = e.HP;
        enemy.price = e.Price;
        enemy.deadTimer = e.DeadTimer;
        enemy.enemyType = e.EnemyType;
        enemy.meshft = model.GetComponentInChildren<MeshRenderer>();
        enemy.deadMesh = GameModels.DeadMesh(look);
        enemy.txtPrb = PriceLabel(world, go.transform, e.Price);

        // One solid box from the floor up, also for the flyer, whose body hovers: flames lie on the floor.
        var body = go.AddComponent<BoxCollider>();
        body.size = new Vector3(0.7f, 0.9f, 0.7f);
        body.center = new Vector3(0, 0.45f, 0);

        if (e is WalkingEnemy walker)
        {
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = walker.AgentSpeed;
            agent.angularSpeed = 360f;
        }
        if (e is PenguinEnemy)
        {
            // The dash is a velocity on the floor plane: it never falls, tips or rises.
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            body.center = new Vector3(0, 0.47f, 0);
            body.size = new Vector3(0.7f, 0.86f, 0.7f);
        }

        var spawn = go.AddComponent<EnemySpawn>();
        spawn.description = e;
        spawn.waypoints = waypoints;
        if (e is SnakeEnemy snake) spawn.bodyParts = SnakeParts(world, root, go, snake);
        EnemyMovers.Attach(go, e);
    }

    static Vector3[] Waypoints(LevelDescription level, EnemyDescription e)
    {
        switch (e)
        {
            case WalkingEnemy w:
                var points = new Vector3[w.Points.Length];
                for (int i = 0; i < points.Length; i++) points[i] = level.WorldPosition(w.Points[i]);
                return points;
            case FlyingEnemy f:
                return [level.WorldPosition(f.Target1), level.WorldPosition(f.Target2)];
            default:
                return [];
        }
    }

    /// <summary>
    /// Walkers face their first leg and flyers their first target; the penguin faces the way its first dash
    /// leaves it facing; the cactus takes the file's heading; anything that has nowhere to go yet faces the camera.
    /// </summary>
    static float StartHeading(EnemyDescription e, Vector3 position, Vector3[] waypoints)
    {
        switch (e)
        {
            case CactusEnemy c:
                return c.Heading;
            case PenguinEnemy p:
                return p.IsTurnRight ? 270f : 0f;
            case FlyingEnemy f:
                return Toward(position, waypoints[0]) ?? (f.IsTurnright ? 90f : 0f);
            case WalkingEnemy:
                for (int i = 1; i < waypoints.Length; i++)
                    if (Toward(position, waypoints[i]) is float h) return h;
                return 180f;
            default:
                return 180f;
        }
    }

    static float? Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z < 1e-6f ? null : Heading.FromDirection(d);
    }

    /// <summary>
    /// The hidden price label, the coin label of the effects with its coin moved under the text: the enemy shows
    /// and hides the text's object, which must take the coin with it.
    /// </summary>
    static WorldText PriceLabel(World world, Transform enemy, int price)
    {
        var holder = Effects.CoinLabel(world, price, enemy);
        holder.transform.localPosition = new Vector3(0, PriceHeight - 0.5f, 0);
        var text = holder.GetComponentInChildren<WorldText>(includeInactive: true)
            ?? throw new InvalidOperationException("the coin label has no text");
        holder.transform.Find("Coin")?.SetParent(text.transform);
        text.gameObject.AddComponent<ModelPop>().duration = 0.25f;
        text.gameObject.SetActive(false);
        return text;
    }

    /// <summary>
    /// The snake's trailing parts: siblings of the head under the level's root (a child would be dragged along
    /// by the head and could not trail it). They start bunched up behind the head inside its own cell, so none
    /// stands in a wall; they spread out as the head walks away.
    /// </summary>
    static GameObject[] SnakeParts(World world, Transform root, GameObject head, SnakeEnemy snake)
    {
        var parts = new GameObject[snake.Length];
        parts[0] = head;
        if (snake.Length == 1) return parts;
        var position = head.transform.localPosition;
        var back = -Heading.ToDirection(head.transform.heading);
        float spacing = MathF.Min(snake.MinDistance, 0.4f / (snake.Length - 1));
        for (int i = 1; i < snake.Length; i++)
        {
            bool tail = i == snake.Length - 1;
            var part = GameModels.Enemy(world, tail ? EnemyLook.SnakeTail : EnemyLook.SnakeBody, root);
            part.name = head.name + (tail ? "Tail" : "Body" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            part.transform.localPosition = position + back * (spacing * i);
            part.transform.localRotation = head.transform.localRotation;
            parts[i] = part;
        }
        return parts;
    }

    // ------------------------------------------------------------------ dump

    /// <summary>Every active object with a tag, in creation order: name, tag and world position.</summary>
    static void WriteTaggedObjects(Utf8JsonWriter w, World world)
    {
        w.WriteStartArray();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy || go.IsDestroyed || go.tag == GameObject.Untagged) continue;
            w.WriteStartObject();
            w.WriteString("name", go.name);
            w.WriteString("tag", go.tag);
            w.WritePropertyName("position");
            StateDump.WriteVector(w, go.transform.position);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
