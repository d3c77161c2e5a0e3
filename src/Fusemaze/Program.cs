using Fusemaze;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Hosting;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;

namespace Fusemaze;

public static class App
{
    public static int Main(string[] args) => Start(args);

    public static int Start(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"fusemaze: {Log.Escape(e.Message)}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            var app = Fusemaze.Game.Platform.AssemblyAppInfo.FromEntryAssembly();
            Console.WriteLine($"{app.ProductName} {app.Version}");
            return 0;
        }
        if (options.CheckLevelFile != null) return LevelCheckCommand.Run(options.CheckLevelFile, options.Seed ?? 0, Console.Out);
        if (options.IconFile != null)
        {
            if (Fusemaze.Desktop.Rendering.AppIcon.Write(options.IconFile) is not { } problem) return 0;
            Console.Error.WriteLine(problem.StartsWith("fusemaze", StringComparison.Ordinal) ? problem : $"fusemaze: {problem}");
            return problem.StartsWith("cannot write", StringComparison.Ordinal) ? 2 : 1;
        }
        try
        {
            return Run(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"fusemaze: {Log.Escape(e.Message)}");
            return 2;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"fusemaze: {Log.Escape(e.Message)}");
            return 2;
        }
        finally
        {
            Log.Close();
        }
    }

    static int Run(Options options)
    {
        WorkerFaults.Install();
        var sounds = SoundBank.BuildInBackground();
        var models = ModelLibrary.BuildAllInBackground();
        Task blast = Task.CompletedTask;
        var folders = GameFolders.Resolve(options.DataDir);
        folders.Ensure();
        var moved = LayoutMigration.Run(folders);
        Log.Verbose = options.Verbose;
        // A log or analytics file that stops taking writes (a full disk) is told once and the game plays on.
        WriteFailures.Reported += line => Console.Error.WriteLine($"fusemaze: {Log.Escape(line)}");
        // An unwritable folder, or a folder or pipe in the log's place, ends the run with one line.
        try { Log.OpenFile(folders.LogFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException(e.Message); }
        Log.Info(LogHeader.Line(options.Headless));
        Log.Info($"start {string.Join(' ', Environment.GetCommandLineArgs().Skip(1).Select(Log.Escape))}");
        foreach (var line in moved) Log.Info($"files: {line}");

        IInput? script = options.InputFile != null ? ScriptedInput.Load(options.InputFile) : null;
        int seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount);

        // Both runs start alike: the class-wide values reset, the session made, and behind the loading screen the
        // blast warm-up, so the first bomb of the run goes off as smoothly as the later ones.
        GameSession StartSession()
        {
            AppStart.ResetAll();
            var made = GameSession.Create(options, folders, seed, script);
            blast = BlastWarmup.RunInBackground(Prefs.GetInt(PrefKeys.CurrentBomb));
            return made;
        }

        GameSession session;
        int code;
        if (options.Headless)
        {
            session = StartSession();
            using var signals = QuitSignals.Install(session.World);
            StartupGarbage.ReleaseAfter(() => Task.WhenAll(sounds, models, blast));
            code = RunHeadless(session, options);
        }
        else
        {
            // The text faces rasterise on a worker too; the window only uploads them.
            Fusemaze.Desktop.Rendering.Fonts.PrepareInBackground();
            // The game's setup (preferences, level files, sound device, the first scene) runs on a worker
            // while this thread makes the window, its shaders and fonts; the first frame waits for both.
            var setup = Task.Run(StartSession);
            StartupGarbage.ReleaseAfter(async () =>
            {
                await setup;
                await Task.WhenAll(sounds, models, blast);
            });
            QuitSignals? signals = null;
            try
            {
                code = GameSession.RunWindowed(options, folders, seed, script, () =>
                {
                    var ready = setup.GetAwaiter().GetResult();
                    signals = QuitSignals.Install(ready.World);
                    return ready;
                });
            }
            finally
            {
                signals?.Dispose();
            }
            // No window could be opened: the setup still finishes and closes as on a quit.
            session = setup.GetAwaiter().GetResult();
        }
        session.Close();
        if (session.Recovery.GaveUp)
        {
            Console.Error.WriteLine($"fusemaze: the game failed again right after going back to the menu and has quit; your progress is saved. Details: {folders.LogFile}");
            return code == 0 ? 1 : code;
        }
        return code;
    }

    /// <summary>The frame loop with nothing to draw on, at fixed frames (1/60 s unless --frame-time says).</summary>
    static int RunHeadless(GameSession session, Options options) =>
        FrameLoop.Run(session.World, new NullPresenter(), new FrameLoopOptions
        {
            MaxFrames = options.Frames,
            FixedFrameTime = options.FrameTime ?? 1f / 60f,
            Bench = options.Bench,
            // Ten seconds of play before the figures start: a new scene's first seconds fill caches and pools
            // (contacts, animation events, particles) once. The figures are of the scene the run ends in (the
            // loading screen hands over to the game).
            BenchWarmup = options.Frames is int total ? Math.Min(600, total / 4) : 600,
            BenchLastScene = true,
        });
}
