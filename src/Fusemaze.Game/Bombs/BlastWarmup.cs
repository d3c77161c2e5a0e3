using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// The first bomb of a run would have its whole path compiled while it plays: the placing, the flames, the
/// brick's burst and the debris's first contacts cost about 60 ms spread over a few frames, a stutter any
/// player sees, where later bombs take a millisecond or two. So once per process a throwaway world with the
/// game's own templates plays one blast through on a worker thread while the loading screen shows: a bomb
/// between a wall and a brick, its flash and flames, the brick bursting, the debris landing and removing
/// itself, the flames going harmless. The compiled code is the process's, whichever thread ran it first.
/// The bomb is set off by hand rather than by its fuse, which keeps the warm-up short. A bomb finds the
/// controller, sound table, tutorial and camera rig of its own world only, so nothing here reaches the game
/// or its world, and the physics of a world does not depend on what other worlds of the process did.
/// </summary>
public static class BlastWarmup
{
    const float Dt = 1f / 60f;
    static int done;

    /// <summary>Play the blast through on a worker unless this process already did; <paramref name="skin"/> is the bomb to place.</summary>
    public static Task RunInBackground(int skin) =>
        Interlocked.Exchange(ref done, 1) == 0 ? Task.Run(() => Run(skin)) : Task.CompletedTask;

    /// <summary>Play the blast through; true when the brick burst and every piece of it went away again.</summary>
    public static bool Run(int skin)
    {
        var world = GameSetup.AddSystems(new World(seed: 0));
        var physics = PhysicsWorld.Of(world);
        try
        {
            if (Play(world, Math.Clamp(skin, 0, GameModels.SkinCount - 1))) return true;
            Log.Warning("blast warm-up: the brick did not burst, or its pieces stayed");
        }
        catch (Exception e)
        {
            // Only the smoothness of the first bomb depends on this; the game goes on without it.
            Log.Warning($"blast warm-up failed: {e}");
        }
        finally
        {
            physics.Dispose();
        }
        return false;
    }

    static bool Play(World world, int skin)
    {
        GameTemplates.Register(world, new StateDump());
        var floor = world.CreateObject("Floor");
        floor.AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(7, 1, 7) });
        Block(world, Tags.Wall, new Vector3(-1, 0.5f, 0));
        var brick = Block(world, Tags.Brick, new Vector3(1, 0.5f, 0));
        brick.AddComponent<MeshRenderer>().sharedMaterial = new Material(Palette.Brick, "WarmupBrick");
        brick.AddComponent<Brick>();
        world.Step(Dt);

        var bomb = world.Instantiate(world.Templates.Load(GameTemplates.BombPathPrefix + skin)!, Vector3.Zero, Quaternion.Identity)
            .GetComponent<BasicBomb>()!;
        bomb.timer = float.MaxValue;
        for (int i = 0; i < 3; i++) world.Step(Dt);

        // What going off puts down: the flash, a flame on every open blast cell and one on the bomb.
        world.Instantiate(bomb.fxPrefab!, bomb.transform.position, Quaternion.Identity);
        foreach (var cell in bomb.areas)
            if (cell.isActive) world.Instantiate(bomb.firePrefab!, cell.transform.position, Quaternion.Identity);
        world.Instantiate(bomb.firePrefab!, bomb.transform.position, Quaternion.Identity);
        world.Destroy(bomb.gameObject);
        world.Step(Dt);
        bool burst = !brick.activeSelf && Pieces(world) > 0;

        // Past the flames' harmful half second, then everything goes early so the removals run too.
        for (int i = 0; i < 40; i++) world.Step(Dt);
        foreach (var go in world.Objects)
        {
            if (go.GetComponent<DestroyAfterSecond>() is { } timer) timer.timer = 0;
            if (go.GetComponent<Debris>() is { } debris) debris.timer = 0;
        }
        for (int i = 0; i < 3; i++) world.Step(Dt);
        bool parked = Pieces(world) == 0;
        // A second burst takes its cubes from the pool, the path every later burst of a level runs.
        brick.SetActive(true);
        brick.GetComponent<Brick>()!.explode();
        for (int i = 0; i < 3; i++) world.Step(Dt);
        return burst && parked && Pieces(world) > 0;
    }

    static int Pieces(World world)
    {
        int n = 0;
        foreach (var go in world.Objects)
            if (go.GetComponent<Rigidbody>() != null && go.GetComponent<Debris>() is { enabled: true }) n++;
        return n;
    }

    static GameObject Block(World world, string tag, Vector3 position)
    {
        var go = world.CreateObject(tag, position, Quaternion.Identity);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
