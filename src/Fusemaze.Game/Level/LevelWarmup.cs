using System.Collections;
using System.Diagnostics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Game.Content.Templates;

namespace Fusemaze.Game.Level;

/// <summary>
/// On the loading screen: the level the player will start builds once in a world of its own and is thrown
/// away. The first build of a level in a run costs many times any later one (the code's first run, its types,
/// the shared meshes and looks), and without this the player pays it at the press of PLAY, in the switch to
/// the game scene. Built on the main thread one frame in, so the first picture is not held back and nothing of
/// the game is touched from elsewhere; nothing in the game's own world changes. The throwaway world has no
/// game-scene controller, so the level's parts find none and leave the scene's music alone.
/// </summary>
public sealed class LevelWarmup : Component
{
    protected override void Start() => StartRoutine(Warm());

    IEnumerator Warm()
    {
        yield return null;
        string path = LevelTemplates.PathPrefix + "Level" + GameSetup.StartLevel();
        // A level that cannot be read is the game scene's to report when it loads it.
        if (!world.Templates.Contains(path) || world.Templates.Load(path) is not { } template) yield break;
        var scratch = GameSetup.AddSystems(new World(seed: 0));
        var physics = PhysicsWorld.Of(scratch);
        bool built = false;
        try
        {
            GameLayers.Configure(scratch);
            long t0 = Stopwatch.GetTimestamp();
            scratch.Instantiate(template);
            Log.Info($"level warm-up: {template.Name} built ahead ({scratch.ObjectCount} objects) in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms");
            built = true;
        }
        catch (Exception e)
        {
            // Only the speed of the first switch depends on this; the game scene builds the level itself.
            Log.Warning($"level warm-up failed: {e.Message}");
        }
        finally
        {
            physics.Dispose();
        }
        if (!built) yield break;
        // Drawn once out of sight too (in a window), so the level's meshes are on the GPU and the driver's
        // shaders for them prepared before the first frame that shows the level.
        var render = RenderScene.Of(world);
        render.DrawAhead(scratch);
        yield return null;
        yield return null;
        render.CancelDrawAhead(scratch);
    }
}
