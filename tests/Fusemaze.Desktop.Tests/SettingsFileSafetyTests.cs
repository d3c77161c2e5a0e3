/*
 * Checks how settings loads and saves cope with a pipe in place of the file, a symbolic link at
 * the temp name and a truncated file. A kind string selects window or graphics settings, and the
 * static helpers hide the differences, so one theory body serves both. Each test works in its own
 * temporary folder and deletes it in a finally block, even when an assertion fails.
 */
using System.Diagnostics;
using Fusemaze.Desktop;

namespace Fusemaze.Desktop.Tests;

/// <summary>The window and graphics settings files are read and written as carefully as the save.</summary>
public class SettingsFileSafetyTests
{
    // Each kind: its file name, a load that reports whether the defaults came back, and a save of a changed value.
    public static TheoryData<string> Kinds => new() { "window", "graphics" };

    static string FileName(string kind) => kind == "window" ? WindowSettings.FileName : GraphicsSettings.FileName;

    /// <summary>
    /// Window settings report defaults as an object holding the default values, graphics settings
    /// as null. SaveChanged must therefore write something that differs from these, or a lost save
    /// would look like a good one.
    /// </summary>
    static bool LoadsDefaults(string kind, string dir) => kind == "window"
        ? WindowSettings.Load(dir) is { Width: 1280, Height: 720, Fullscreen: false }
        : GraphicsSettings.Load(dir) == null;

    static void SaveChanged(string kind, string dir)
    {
        if (kind == "window") new WindowSettings { Path = Path.Combine(dir, WindowSettings.FileName), Width = 1000, Height = 600 }.Save();
        else GraphicsSettings.Light.Save(dir);
    }

    /// <summary>
    /// The exit code is asserted because, without the pipe, a load would find no file and could
    /// return the defaults for the wrong reason.
    /// </summary>
    static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(tool, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_pipe_in_place_of_the_file_gives_the_defaults_without_waiting_on_it(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-settings-").FullName;
        try
        {
            Run("mkfifo", Path.Combine(dir, FileName(kind)));
            // Opening a pipe that has no writer blocks, so the load runs on another thread and
            // races a 20 second delay. If the delay wins, Assert.Same fails instead of the test
            // run hanging.
            var load = Task.Run(() => LoadsDefaults(kind, dir));
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.True(await load);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_link_planted_at_the_temp_name_is_not_written_through(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-settings-").FullName;
        try
        {
            string victim = Path.Combine(dir, "victim.txt"), path = Path.Combine(dir, FileName(kind));
            File.WriteAllText(victim, "keep me");
            File.CreateSymbolicLink(path + ".tmp", victim);
            SaveChanged(kind, dir);
            Assert.Equal("keep me", File.ReadAllText(victim));
            // Leaving the victim alone is not enough: the save must also have reached the real
            // path.
            Assert.False(LoadsDefaults(kind, dir));
            // File.Exists follows links and the victim still exists, so a link left behind would
            // be noticed here.
            Assert.False(File.Exists(path + ".tmp"));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_damaged_window_file_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-settings-").FullName;
        try
        {
            string path = Path.Combine(dir, WindowSettings.FileName);
            File.WriteAllText(path, "{\"width\": 9");
            // This load is also what sets the damaged text aside, so it has to come before the
            // next check.
            Assert.True(LoadsDefaults("window", dir));
            Assert.Equal("{\"width\": 9", File.ReadAllText(path + ".damaged"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
