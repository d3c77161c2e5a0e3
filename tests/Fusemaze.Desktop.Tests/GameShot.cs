using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game;
using Fusemaze.Game.Level;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// The real game in a window at a given size, language and palette, started on a scene, with a panel opened by
/// the same call its button or the game makes, and a screenshot at the end: for looking at every screen.
///   dotnet Fusemaze.Desktop.Tests.dll gameshot --scene Level|Menu|SkinScene|BombScene [--level N] [--lang N]
///       [--palette 0|1] [--uiscale PERCENT] [--size WxH] [--click NAME]... [--show NAME]... [--win] [--lose] [--frames N] --screenshot FILE
/// </summary>
static class GameShot
{
    public static int Run(string[] args)
    {
        string scene = SceneNames.Level, shot = "shot.png";
        int level = 2, lang = 0, palette = 0, uiScale = 100, frames = 150, width = 1280, height = 720;
        bool win = false, lose = false, danger = false;
        var clicks = new List<string>();
        var shows = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            int Int() => int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--level": level = Int(); break;
                case "--lang": lang = Int(); break;
                case "--palette": palette = Int(); break;
                case "--uiscale": uiScale = Int(); break;
                case "--danger": danger = true; break;
                case "--frames": frames = Int(); break;
                case "--screenshot": shot = args[++i]; break;
                case "--click": clicks.Add(args[++i]); break;
                case "--show": shows.Add(args[++i]); break;
                case "--win": win = true; break;
                case "--lose": lose = true; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        AppStart.ResetAll();
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        store.SetInt("CURREN_LEVEL", level);
        store.SetInt("isFirstTime", 0);
        store.SetInt("IsControllerRight", 1);
        store.SetInt("optLanguage", lang);
        store.SetInt("optColourBlind", palette);
        store.SetInt("optUiScale", uiScale);
        if (danger) store.SetInt("optDangerOverlay", 1);
        var world = new World(1);
        GameSetup.Install(world, new StateDump(), new GameSetupOptions { Headless = false });
        // Through the first scene, as a run starts: it sets up the ads, so the banner is up.
        world.Scenes.LoadNow(SceneNames.Loading);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        world.Scenes.LoadNow(scene);
        int at = frames / 3;
        return DesktopHost.Run(world, new DesktopOptions
        {
            Width = width,
            Height = height,
            MaxFrames = frames,
            ScreenshotPath = shot,
            FixedFrameTime = 1f / 60f,
            BeforeFrame = w =>
            {
                int f = w.Time.frameCount;
                if (f == 20 && danger) Config.instance?.player?.SpawnBomb();
                // The clicks a few frames apart, so each opens its panel before the next reaches into it.
                if (f > at && (f - at) % 15 == 0 && (f - at) / 15 - 1 < clicks.Count) UISystem.Of(w).Click(clicks[(f - at) / 15 - 1]);
                if (f != at) return;
                if (win) Config.instance?.WinPhase();
                if (lose) Config.instance?.DeadPhase();
                // A panel the game opens by itself (the rating prompt), shown with its parents.
                foreach (var s in shows)
                    for (var t = w.Find(s)?.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
            },
        });
    }
}
