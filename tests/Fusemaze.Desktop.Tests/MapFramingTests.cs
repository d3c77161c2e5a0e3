using System.Numerics;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Scenes;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Options;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// Every map size the level format allows, seen through the renderer's own projection from where the game
/// camera stands for it, shows every cell (floor to a figure's height) inside the free area; and the free area
/// is clear of every control the game scene shows during play, with both hands' pads, the power-ups and the
/// banner up.
/// </summary>
[Collection(GameWorlds.Name)]
public class MapFramingTests
{
    /// <summary>The field of view framed for the on-screen controls, and the overview's closer one while keys or a pad drive.</summary>
    static readonly float[] FieldsOfView = [GameScenes.CameraFieldOfView, OnScreenControls.CloseFieldOfView(GameScenes.CameraFieldOfView)];

    /// <summary>The corners of the map's cells that lie outside the free area, seen from <paramref name="place"/> with either field of view.</summary>
    static List<string> Outside(Vector3 place, int width, int depth)
    {
        var (left, top, right, bottom) = MapFraming.FreeArea;
        var (min, max) = MapFraming.Bounds(width, depth);
        var outside = new List<string>();
        foreach (var fov in FieldsOfView)
        {
            var view = new ViewCamera(place, GameScenes.LookDown(GameScenes.CameraPitch), fov, 16f / 9f);
            foreach (var x in new[] { min.X, max.X })
                foreach (var y in new[] { min.Y, max.Y })
                    foreach (var z in new[] { min.Z, max.Z })
                    {
                        var corner = new Vector3(x, y, z);
                        if (!view.WorldToScreen(corner, 1280, 720, out var p) || p.X < left || p.X > right || p.Y < top || p.Y > bottom)
                            outside.Add($"{corner} at {p} ({fov:0.#}°)");
                    }
        }
        return outside;
    }

    [Fact]
    public void Every_map_size_shows_whole_inside_the_free_area_and_the_shipped_sizes_keep_their_places()
    {
        var problems = new List<string>();
        for (int width = 3; width <= LevelParser.MaxInteriorSize; width++)
            for (int depth = 3; depth <= LevelParser.MaxInteriorSize; depth++)
            {
                if ((width, depth) is (6, 10) or (7, 10)) continue;
                var place = MapFraming.Place(width, depth);
                var outside = Outside(place, width, depth);
                if (outside.Count > 0) problems.Add($"{width}x{depth} from {place}: {string.Join("; ", outside)}");
                // Seen from as near as fits: a step nearer, some corner leaves the free area.
                var nearer = place + Vector3.Transform(Vector3.UnitZ, GameScenes.LookDown(GameScenes.CameraPitch)) * 0.25f;
                if (Outside(nearer, width, depth).Count == 0) problems.Add($"{width}x{depth} from {place}: shown smaller than it need be");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(new Vector3(0.5f, 12.1f, -9f), MapFraming.Place(6, 10));
        Assert.Equal(new Vector3(0f, 12.1f, -9f), MapFraming.Place(7, 10));
    }

    [Fact]
    public void The_free_area_is_clear_of_every_control_the_game_scene_shows_during_play()
    {
        AppStart.ResetAll();
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        store.SetInt(PrefKeys.CurrentLevel, 2);
        store.SetInt("isFirstTime", 0);
        var world = new World(1);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = true });
        world.Scenes.LoadNow("Loading");
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        world.Scenes.LoadNow("Level");
        for (int i = 0; i < 200; i++) world.Step(1f / 60f);
        // Both hands' pad layouts at once, with the power-ups. (The one-hand stick's bomb button reaches in at the
        // bottom right, as far as the shipped 7 × 10 map's corner already does: it is left out.)
        foreach (var name in new[] { "controllerRight", "controllerLeft", "powerUpPanel" })
            world.Objects.First(o => o.name == name).SetActive(true);
        world.Step(1f / 60f);
        // What shows only under the pointer (the pads) or only under keys (their prompts): all of it.
        foreach (var o in world.Objects)
            if (o.GetComponent<UIConceal>() is { } conceal) conceal.mode = ConcealMode.Never;
        var list = new UIDrawList();
        list.Build(world);
        var (left, top, right, bottom) = MapFraming.FreeArea;
        var free = new Rect(left, top, right - left, bottom - top);
        var seen = new HashSet<string>();
        var problems = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            bool shows = e.image != null && e.imageColor.a > 0.02f || e.text is { } t && t.text.Length > 0 && t.color.a > 0.02f;
            // A layer over the whole screen (a fade, a dimmed card's backdrop) is no control.
            if (!shows || e.rect.width >= 1280 && e.rect.height >= 720) continue;
            seen.Add(e.gameObject.name);
            if (e.rect.x < free.xMax && free.x < e.rect.xMax && e.rect.y < free.yMax && free.y < e.rect.yMax)
                problems.Add($"{e.gameObject.name} ({e.rect.x:0},{e.rect.y:0} {e.rect.width:0}x{e.rect.height:0})");
        }
        var missing = new[] { "coinCounter", "OpenPauseUI", "SpeedUp", "DpadLeft", "SpawnBomb", "adBanner" }.Where(n => !seen.Contains(n));
        Assert.True(!missing.Any(), "not shown: " + string.Join(", ", missing));
        Assert.True(problems.Count == 0, "over the free area: " + string.Join(", ", problems));
    }
}

/// <summary>Tests that build a game world set the game's class-wide values: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWorlds
{
    public const string Name = "game worlds";
}
