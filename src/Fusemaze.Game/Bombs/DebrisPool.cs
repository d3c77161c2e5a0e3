using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// The world's spent debris cubes, kept for the next burst. A parked cube stays in the physics world as a
/// hidden, sleeping, kinematic body far below the maze: taking a body out of the simulation and putting a
/// new one in costs more than the rest of a burst, and a fresh cube's objects are most of what a burst
/// allocates. A scene switch removes parked cubes with everything else.
/// </summary>
public sealed class DebrisPool : IWorldSystem
{
    /// <summary>Where parked cubes wait: a grid of 2-unit cells this far below the floor, out of every query's reach.</summary>
    public const float ParkingDepth = -1000f;
    const int ParkingRow = 64;

    readonly Stack<GameObject> parked = new();
    /// <summary>Parked cubes still without their shapes, in the order they were parked, with the frame they were parked in.</summary>
    readonly List<(Debris Debris, int ParkedIn)> toRestore = new();
    const int RestoredPerFrame = 100;
    int nextSpot;

    /// <summary>The world's debris pool; the game's setup gives every game world one (GameSetup.AddSystems).</summary>
    public static DebrisPool Of(World world) => world.RequireSystem<DebrisPool>();

    SystemOrder IWorldSystem.Order => new(FramePhases.AfterUpdate | FramePhases.SceneClearing, SystemRanks.Game);

    public int ParkedCount => parked.Count;

    /// <summary>True for a cube that waits in a pool (not part of the game until a burst takes it).</summary>
    public static bool IsParked(GameObject cube) => cube.GetComponent<Debris>() is { enabled: false };

    /// <summary>A parked cube made ready to fly, or null when none is left.</summary>
    public Debris? Take()
    {
        while (parked.Count > 0)
        {
            var cube = parked.Pop();
            if (cube.IsDestroyed || cube.IsRemovalPending) continue;
            var debris = cube.GetComponent<Debris>()!;
            debris.body.isKinematic = false;
            debris.body.WakeUp();
            debris.look.enabled = true;
            debris.Renew();
            debris.enabled = true;
            return debris;
        }
        return null;
    }

    /// <summary>
    /// Fill the pool up to <paramref name="cubes"/> parked cubes, for a level about to start: a burst that has to
    /// make its cubes makes them in its physics events, so a chain of bombs on a fresh level cost a frame several
    /// milliseconds where a warm pool costs one or two. The new cubes meet the simulation at the next step, down at
    /// their spots, asleep.
    /// </summary>
    public void Warm(World world, int cubes)
    {
        for (int i = parked.Count; i < cubes; i++)
        {
            var debris = CubeBurst.MakeCube(world);
            Stow(debris);
            parked.Push(debris.gameObject);
        }
    }

    /// <summary>Hide the cube, stop it and move it to a parking spot of its own, where it falls asleep (made whole a frame or a few later).</summary>
    public void Park(GameObject cube)
    {
        var debris = cube.GetComponent<Debris>();
        if (debris == null || !debris.enabled) return;
        Stow(debris);
        parked.Push(cube);
        toRestore.Add((debris, cube.world.Time.frameCount));
    }

    void Stow(Debris debris)
    {
        var cube = debris.gameObject;
        debris.enabled = false;
        debris.look.enabled = false;
        debris.body.velocity = Vector3.Zero;
        debris.body.angularVelocity = Vector3.Zero;
        debris.body.isKinematic = true;
        if (debris.parkingSpot < 0) debris.parkingSpot = nextSpot++;
        int spot = debris.parkingSpot;
        cube.transform.SetPositionAndRotation(
            new Vector3(2f * (spot % ParkingRow), ParkingDepth, 2f * (spot / ParkingRow)), Quaternion.Identity);
    }

    /// <summary>
    /// Cubes parked in an earlier frame (so the physics has moved them to their spots) get their shapes back,
    /// a few at a time: alone down there, each costs the simulation one insertion, where the burst that takes
    /// it would otherwise pay for it among all the others.
    /// </summary>
    void IWorldSystem.AfterUpdate(float dt)
    {
        if (toRestore.Count == 0) return;
        int frame = toRestore[0].Debris.gameObject.world.Time.frameCount;
        int done = 0;
        while (done < toRestore.Count && done < RestoredPerFrame && toRestore[done].ParkedIn < frame)
        {
            var debris = toRestore[done].Debris;
            // Taken again meanwhile: the burst made it whole already.
            if (!debris.gameObject.IsDestroyed && !debris.enabled) debris.Restore();
            done++;
        }
        if (done > 0) toRestore.RemoveRange(0, done);
    }

    void IWorldSystem.SceneClearing()
    {
        // The switch removes the parked cubes (they are ordinary roots); the new scene's cubes get spots of their own.
        parked.Clear();
        toRestore.Clear();
    }
}
