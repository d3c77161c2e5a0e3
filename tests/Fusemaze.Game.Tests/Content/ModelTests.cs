/*
 * Checks the models that code builds for the game: their meshes, sizes, poses, effects and the
 * gallery that shows them all. Tests make a world with the game's systems, build a model by name
 * through ModelLibrary or directly through GameModels, and then measure its shown vertices or
 * inspect its children. Several of them pin down structure that other code relies on, such as the
 * first renderer being the body, or the fixed order of the key's children. Tests of timed
 * behaviour advance the world themselves, so nothing depends on real time.
 */
using System.Numerics;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Gallery;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Tests.Content;

public class ModelTests
{
    static World NewWorld(int seed = 0) => GameSetup.AddSystems(new World(seed));

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        // The cases come from the library's own list, so a newly listed model is tested without a
        // change here.
        foreach (var n in ModelLibrary.Names) data.Add(n);
        return data;
    }

    /// <summary>
    /// Collects the renderers of the object and everything below it. Tests compare two such lists
    /// by index, so two copies of a model must list their parts in the same order.
    /// </summary>
    static List<MeshRenderer> Renderers(GameObject root, bool includeInactive = true)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>World box round the vertices shown now (active objects only; exact for turned parts too).</summary>
    static Bounds ShownBounds(GameObject root)
    {
        // Starts as null and not as an empty box, because a box at the origin would stretch the
        // result to include a point the model may not touch.
        Bounds? b = null;
        foreach (var r in Renderers(root, includeInactive: false))
        {
            if (r.mesh == null || !r.gameObject.activeInHierarchy) continue;
            var m = r.transform.localToWorld;
            foreach (var p in r.mesh.Positions)
            {
                // Each vertex is moved into the world by itself. Turning the corners of the mesh's
                // own box instead would give a box that is too large for a rotated part.
                var w = Vector3.Transform(p, m);
                b = b is { } x ? x.Encapsulate(w) : new Bounds(w, w);
            }
        }
        // Failing here with the model's name is clearer than returning a box of size zero, which
        // some of the range checks could accept.
        return b ?? throw new InvalidOperationException($"{root.name} shows nothing");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_model_builds_named_with_non_empty_meshes_and_shows_something(string name)
    {
        var world = NewWorld();
        var root = ModelLibrary.Build(world, name);
        Assert.Equal(name, root.name);
        var renderers = Renderers(root);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.mesh);
            Assert.True(r.mesh!.VertexCount > 0 && r.mesh.TriangleCount > 0, $"{r} has an empty mesh");
        });
        // Having renderers is not enough: at least one must also be registered with the render
        // scene. The comparison goes by root, since the renderer may sit on any child.
        Assert.Contains(RenderScene.Of(world).Renderers, r => r.transform.root == root.transform);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Two_instances_share_every_mesh_but_not_their_objects(string name)
    {
        var world = NewWorld();
        var a = Renderers(ModelLibrary.Build(world, name));
        var b = Renderers(ModelLibrary.Build(world, name));
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.NotSame(a[i], b[i]);
            // Meshes are shared between copies while renderers are not, so changing the data of a
            // mesh would show on every copy, whereas giving one renderer another mesh changes that
            // one alone.
            Assert.Same(a[i].mesh, b[i].mesh);
        }
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Bomb")]
    public void The_eight_skins_all_look_different(string kind)
    {
        var world = NewWorld();
        var looks = new HashSet<ulong>();
        for (int skin = 0; skin < GameModels.SkinCount; skin++)
        {
            var root = ModelLibrary.Build(world, kind + skin);
            // Folds the mesh content and colour of each renderer into one number. Multiplying by
            // 31 makes the order of parts count, and since + binds before ^, the colour is mixed
            // in last.
            ulong h = 17;
            foreach (var r in Renderers(root))
                h = h * 31 + r.mesh!.ContentHash ^ (ulong)r.DrawMaterial.color.GetHashCode();
            // The set ignores duplicates, so two skins that look the same leave fewer than
            // SkinCount entries.
            looks.Add(h);
        }
        Assert.Equal(GameModels.SkinCount, looks.Count);
    }

    /// <summary>The program has every model built on a worker at start; that finishes, and without a warning.</summary>
    [Fact]
    public async Task Every_model_is_built_ahead_on_a_worker_without_a_warning()
    {
        Log.Capture = true;
        // Awaiting the task also brings out an exception thrown on the worker, which then fails
        // the test.
        await ModelLibrary.BuildAllInBackground();
        Assert.Empty(Log.CapturedLines());
        Log.Capture = false;
    }

    [Fact]
    public void Skin_numbers_outside_the_shop_range_and_unknown_names_are_refused_with_a_reason()
    {
        var world = NewWorld();
        // Valid skins run from 0 to SkinCount - 1, so this is the first number above the range,
        // and the -1 below is the first one under it.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameModels.Player(world, GameModels.SkinCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameModels.Bomb(world, -1));
        var e = Assert.Throws<ArgumentException>(() => ModelLibrary.Build(world, "Dragon"));
        Assert.Contains("Dragon", e.Message);
        // The message must name a model that does exist besides the wrong name, to show what could
        // have been asked for.
        Assert.Contains("Player0", e.Message);
    }

    [Theory]
    [InlineData(EnemyLook.Patrol)]
    [InlineData(EnemyLook.Chaser)]
    [InlineData(EnemyLook.Flying)]
    [InlineData(EnemyLook.Flower)]
    [InlineData(EnemyLook.Penguin)]
    [InlineData(EnemyLook.Cactus)]
    [InlineData(EnemyLook.SnakeHead)]
    [InlineData(EnemyLook.SnakeBody)]
    [InlineData(EnemyLook.SnakeTail)]
    public void A_dead_shape_is_flatter_than_the_living_enemy_and_lies_on_the_floor(EnemyLook look)
    {
        var world = NewWorld();
        var model = GameModels.Enemy(world, look);
        // Measured before SetDead, which changes this same model in place.
        var alive = ShownBounds(model);
        GameModels.SetDead(model, true);
        var dead = ShownBounds(model);
        // Less than half the living height is required: an enemy 0.6 high must be under 0.3 when
        // dead.
        Assert.True(dead.size.Y < alive.size.Y * 0.5f, $"dead {dead.size.Y} vs alive {alive.size.Y}");
        Assert.InRange(dead.min.Y, -0.01f, 0.05f);
        Assert.Same(GameModels.DeadMesh(look), model.GetComponentInChildren<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void Putting_the_dead_mesh_into_the_first_renderer_is_enough_to_hide_the_living_parts()
    {
        // That is all an enemy's death does to its model: it swaps the first mesh holder's mesh.
        var world = NewWorld();
        var bee = GameModels.Enemy(world, EnemyLook.Flying);
        var flower = GameModels.Enemy(world, EnemyLook.Flower);
        // The first step runs with the living mesh in place, so the swap happens on models that
        // are already running.
        world.Step(1 / 60f);
        foreach (var m in new[] { bee, flower })
            m.GetComponentInChildren<MeshRenderer>()!.mesh = m.GetComponent<DeadShape>()!.deadMesh;
        // SetDead is not called for the swap, so this step is where the models get to notice the
        // changed mesh and hide their living parts.
        world.Step(1 / 60f);
        Assert.False(bee.transform.Find("WingL")!.gameObject.activeInHierarchy);
        Assert.False(bee.transform.Find("WingR")!.gameObject.activeInHierarchy);
        Assert.False(flower.transform.Find("Flower")!.gameObject.activeInHierarchy);

        // Reviving works without a step: parts and mesh are back as soon as the call returns.
        GameModels.SetDead(bee, false);
        Assert.True(bee.transform.Find("WingL")!.gameObject.activeInHierarchy);
        Assert.Same(GameModels.AliveMesh(EnemyLook.Flying), bee.GetComponentInChildren<MeshRenderer>()!.mesh);
    }

    [Theory]
    [InlineData("Bomb0")]
    [InlineData("Bomb7")]
    [InlineData("Patrol")]
    [InlineData("Flower")]
    [InlineData("Penguin")]
    [InlineData("SnakeHead")]
    public void The_first_renderer_is_the_body(string name)
    {
        // A bomb hides its body by disabling its first renderer; an enemy swaps that one's mesh on death.
        var root = ModelLibrary.Build(NewWorld(), name);
        Assert.Equal("Body", root.GetComponentInChildren<MeshRenderer>()!.name);
    }

    [Theory]
    [InlineData("Player0", 0.6f, 0.8f, 0.9f, 1.2f)]
    [InlineData("Player7", 0.6f, 0.8f, 0.9f, 1.4f)]
    [InlineData("Bomb0", 0.5f, 0.65f, 0.7f, 0.85f)]
    [InlineData("Bomb2", 0.5f, 0.72f, 0.7f, 0.85f)]
    [InlineData("Patrol", 0.6f, 0.8f, 0.4f, 0.7f)]
    [InlineData("Penguin", 0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData("Cactus", 0.6f, 0.9f, 0.85f, 1f)]
    public void Characters_and_bombs_have_their_grid_sizes_and_stand_on_the_floor(string name, float minWidth, float maxWidth, float minHeight, float maxHeight)
    {
        var b = ShownBounds(ModelLibrary.Build(NewWorld(), name));
        // The wider of the two floor directions is taken, so the limits hold whether the model is
        // longer along x or along z.
        Assert.InRange(MathF.Max(b.size.X, b.size.Z), minWidth, maxWidth);
        // This is the height of the top above the floor and not the size of the box, which is why
        // the bottom is checked separately below.
        Assert.InRange(b.max.Y, minHeight, maxHeight);
        Assert.InRange(b.min.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("Wall", 0.5f)]
    [InlineData("Brick", 0.5f)]
    [InlineData("FloorA", 0f)]
    public void Blocks_fill_their_cell_and_never_reach_into_the_next(string name, float top)
    {
        var b = ShownBounds(ModelLibrary.Build(NewWorld(), name));
        // A cell is one unit wide and centred on the model, so its edges are at -0.5 and 0.5. A
        // block may fall short by 0.01 but may pass the edge by only 0.001, which leaves room for
        // rounding.
        Assert.InRange(b.min.X, -0.501f, -0.49f);
        Assert.InRange(b.max.X, 0.49f, 0.501f);
        Assert.InRange(b.min.Z, -0.501f, -0.49f);
        Assert.InRange(b.max.Z, 0.49f, 0.501f);
        Assert.InRange(b.max.Y, top - 0.001f, top + 0.011f);
    }

    [Fact]
    public void The_key_has_model_sparkle_and_a_hidden_pickup_burst_as_its_first_three_children()
    {
        var key = GameModels.Key(NewWorld());
        // The order is fixed because the level tests reach these children by index and expect the
        // first two to be active and the third not.
        Assert.Equal(["KeyModel", "Sparkle", "ImpactKey"], key.transform.Children.Select(c => c.gameObject.name));
        Assert.True(key.transform.GetChild(1).gameObject.activeSelf);
        Assert.False(key.transform.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void Poses_change_placement_only()
    {
        var world = NewWorld();
        var flower = GameModels.Enemy(world, EnemyLook.Flower);
        var head = flower.transform.Find("Flower")!;
        // Taken while the flower is still up, to compare with after it has been hidden and raised
        // again.
        float up = ShownBounds(flower).max.Y;
        GameModels.SetFlowerUp(flower, false);
        Assert.True(head.gameObject.GetComponent<MeshRenderer>()!.bounds.max.Y < 0.29f, "the hidden head must sink below the soil");
        GameModels.SetFlowerUp(flower, true);
        Assert.Equal(up, ShownBounds(flower).max.Y, 3);
        // If hiding works by shrinking the head, raising it has to undo that completely, or
        // repeated poses would change its size.
        Assert.Equal(Vector3.One, head.localScale);

        // Lying on its belly the penguin is lower and stretched out along its dash (z), still on the floor.
        var penguin = GameModels.Enemy(world, EnemyLook.Penguin);
        var standing = ShownBounds(penguin);
        GameModels.SetPenguinDash(penguin, true);
        var lying = ShownBounds(penguin);
        Assert.True(lying.size.Y < standing.size.Y && lying.size.Z > standing.size.Z, $"standing {standing}, lying {lying}");
        Assert.InRange(lying.min.Y, 0f, 0.05f);
        // The stretched body must stay centred on its object along the dash, or the model would
        // run ahead of or behind the penguin's position.
        Assert.InRange(lying.center.Z, -0.05f, 0.05f);
        GameModels.SetPenguinDash(penguin, false);
        // Compared without a tolerance: standing up must restore the exact placement, so that
        // repeated dashes cannot add up to a drift.
        Assert.Equal(standing, ShownBounds(penguin));

        var door = GameModels.Door(world, open: false);
        Assert.False(door.transform.Find("Portal")!.gameObject.activeSelf);
        GameModels.SetDoorOpen(door, true);
        Assert.True(door.transform.Find("Portal")!.gameObject.activeSelf);
        // Opening is a swap, with the portal shown and the door leaves hidden.
        Assert.False(door.transform.Find("Doors")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_one_shot_effect_plays_out_once_and_again_in_full_each_time_it_is_shown()
    {
        var world = NewWorld();
        var burst = Effects.KeyPickup(world);
        var flash = burst.transform.Find("Flash")!.gameObject.GetComponent<MeshRenderer>()!;
        // The starting opacity is kept to show that the effect fades, and that a replay begins at
        // full strength again.
        float alpha = flash.DrawMaterial.color.a;
        world.Steps(12);
        Assert.True(flash.visible && flash.DrawMaterial.color.a < alpha, "half way it is fading");
        world.Steps(60);
        Assert.False(flash.visible);

        // Switching the object off and on is the whole restart. No step follows, so the flash must
        // already be visible at full opacity.
        burst.SetActive(false);
        burst.SetActive(true);
        Assert.True(flash.visible);
        Assert.Equal(alpha, flash.DrawMaterial.color.a, 3);
        // Fading worked on the renderers' own copies: the material other effects share is as it was.
        Assert.Equal(0.85f, ModelKit.Effect(Palette.Gold with { a = 0.85f }).color.a);
    }

    /// <summary>A popping object grows from nothing past its size and settles on it, and does it again each time it is shown.</summary>
    [Fact]
    public void A_popping_object_springs_to_its_own_size_each_time_it_is_shown()
    {
        var world = NewWorld();
        var go = world.CreateObject("Door");
        // Set before the pop is added, since the component has to learn the object's own size
        // before it sets the scale to zero, as the first check shows.
        go.transform.localScale = new Vector3(2f);
        var pop = go.AddComponent<ModelPop>();
        pop.duration = 0.3f;
        Assert.Equal(0f, go.transform.localScale.X, 3);
        float largest = 0;
        // Thirty steps of 1/60 make half a second, well past the 0.3 seconds of the pop, so the
        // object must have settled by the end.
        for (int i = 0; i < 30; i++)
        {
            world.Step(1 / 60f);
            largest = MathF.Max(largest, go.transform.localScale.X);
        }
        // With an own size of 2 this asks for an overshoot of 5 to 30 percent.
        Assert.InRange(largest, 2.1f, 2.6f);
        Assert.Equal(new Vector3(2f), go.transform.localScale);

        go.SetActive(false);
        // Hiding must leave the full size in place; the restart from zero belongs to the next
        // showing.
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        go.SetActive(true);
        Assert.Equal(0f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void The_gallery_builds_headless_with_every_model_labelled_and_a_main_camera()
    {
        var world = NewWorld(seed: 1);
        GalleryScene.Build(world);
        var labels = new List<WorldText>();
        world.FindObjectsOfType(labels);
        var texts = labels.Select(l => l.text).ToHashSet();
        foreach (var name in ModelLibrary.Names)
        {
            Assert.NotNull(world.Find(name));
            Assert.Contains(name, texts);
        }
        var cam = world.FindWithTag(Camera.MainCameraTag);
        // The null-conditional call turns a missing camera object into a failed assertion here, so
        // the code further down can use it without a check.
        Assert.NotNull(cam?.GetComponent<Camera>());

        // Effects keep playing: run a couple of seconds and they are still there.
        world.Steps(120);
        foreach (var name in ModelLibrary.Names) Assert.NotNull(world.Find(name));

        // Every model lies in front of the camera, within its view.
        var camera = cam!.GetComponent<Camera>()!;
        foreach (var name in ModelLibrary.Names)
        {
            // Viewport x and y run from 0 to 1 across the picture, and a positive z is in front of
            // the camera. Only the model's origin is tested, at a 16:9 picture, so its outer parts
            // may still reach over the edge.
            var p = camera.WorldToViewportPoint(world.Find(name)!.transform.position, 16f / 9f);
            Assert.True(p.Z > 0 && p.X is > 0 and < 1 && p.Y is > 0 and < 1, $"{name} is outside the picture at {p}");
        }
    }
}
