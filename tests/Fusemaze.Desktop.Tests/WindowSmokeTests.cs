using Fusemaze.Engine.UI;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Fusemaze.Desktop.Tests;

[Collection("window")]
public class WindowSmokeTests(VirtualDisplay display, ITestOutputHelper output)
{
    Dictionary<string, string?> Env() => new() { ["DISPLAY"] = display.Display, ["PULSE_SERVER"] = null };

    /// <summary>A few scripted seconds in a real window: the picture must be a real, lit, labelled scene.</summary>
    [WindowFact]
    public unsafe void Scene_runs_in_a_window_and_the_screenshot_is_a_real_picture()
    {
        display.Require();
        var dir = Child.TempDir();
        var shot = Path.Combine(dir, "sub", "shot.png");
        var script = Path.Combine(dir, "input.txt");
        // Hold a few keys (each at least a frame), and drag the slider to its left end with the pointer.
        File.WriteAllText(script, """
            10 key-down right
            40 key-up right
            50 key-press space
            60 pointer-down 460 668
            62 pointer-move 200 668
            64 pointer-up 200 668
            """);
        var r = Child.Run(Env(), "scene", "--frames", "150", "--screenshot", shot, "--input", script);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("slider=0.00", r.Stdout);
        Assert.Contains("frames=150", r.Stdout);

        var img = LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var px = (byte*)img.Data;
            int Stride(int x, int y) => (y * img.Width + x) * 3;
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8, img.Format);

            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    int i = Stride(x, y);
                    colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
                }
            Assert.True(colours.Count > 3000, $"only {colours.Count} distinct colours");

            // Lit walls: the wall colour shows in many brightness steps (tops, fronts, the rounded edges).
            var wall = TestScene.WallColor;
            var shades = new HashSet<int>();
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    int i = Stride(x, y);
                    float r0 = px[i], g0 = px[i + 1], b0 = px[i + 2];
                    // Same hue as the wall: blue well above red, green in between.
                    if (b0 > 60 && b0 > r0 * 1.35f && g0 > r0 && g0 < b0) shades.Add((int)(b0 / 8));
                }
            Assert.True(shades.Count >= 8, $"walls show {shades.Count} brightness steps (flat, unlit?) for {wall}");

            // UI text: the score label's near-white glyphs inside the dark panel at the top left.
            int bright = 0;
            for (int y = 30; y < 82; y++)
                for (int x = 100; x < 320; x++)
                {
                    int i = Stride(x, y);
                    if (px[i] > 220 && px[i + 1] > 220 && px[i + 2] > 220) bright++;
                }
            Assert.True(bright > 300, $"only {bright} text pixels in the score panel");

            // The world is left-handed as seen: the marker placed at +x is drawn right of the centre.
            long sumX = 0, count = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    int i = Stride(x, y);
                    if (px[i] > 235 && px[i + 1] < 30 && px[i + 2] > 235) { sumX += x; count++; }
                }
            Assert.True(count > 100, $"marker not found ({count} pixels)");
            Assert.True(sumX / count > 700, $"marker at +x drawn at x={sumX / count}, left of the centre");
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>
    /// The window's file in its folder: a place off every monitor comes back on the screen, the size is kept, and
    /// full screen switched on in one run is where the next run starts, the window's own size still remembered.
    /// </summary>
    [WindowFact]
    public void The_window_is_remembered_and_comes_back_on_screen()
    {
        var dir = Child.TempDir();
        var file = Path.Combine(dir, WindowSettings.FileName);
        File.WriteAllText(file, "{\"width\": 800, \"height\": 500, \"x\": 9000, \"y\": -7000, \"fullscreen\": false}");
        var r = Child.Run(Env(), "scene", "--frames", "20", "--window-dir", dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var back = WindowSettings.Load(dir);
        Assert.Equal((800, 500, false), (back.Width, back.Height, back.Fullscreen));
        Assert.InRange(back.X!.Value, 0, 1920 - 800);
        Assert.InRange(back.Y!.Value, 0, 1080 - 500);

        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "5 key-press f11\n");
        Assert.Equal(0, Child.Run(Env(), "scene", "--frames", "20", "--window-dir", dir, "--input", script).ExitCode);
        var full = WindowSettings.Load(dir);
        Assert.True(full.Fullscreen);
        Assert.Equal((800, 500, back.X, back.Y), (full.Width, full.Height, full.X, full.Y));
        var shot = Path.Combine(dir, "again.png");
        Assert.Equal(0, Child.Run(Env(), "scene", "--frames", "10", "--window-dir", dir, "--screenshot", shot).ExitCode);
        var img = LoadImage(shot);
        try { Assert.NotEqual((800, 500), (img.Width, img.Height)); }
        finally { UnloadImage(img); }
    }

    /// <summary>
    /// The game's own window: a size on the command line wins over the remembered one and over none remembered
    /// (a first run), for that run.
    /// </summary>
    [WindowFact]
    public void A_window_size_on_the_command_line_wins_whether_or_not_one_is_remembered()
    {
        display.Require();
        foreach (var remembered in new[] { null, "{\"width\": 1000, \"height\": 700}" })
        {
            var data = Path.Combine(Child.TempDir(), "D");
            if (remembered != null)
            {
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, WindowSettings.FileName), remembered);
            }
            var shot = Path.Combine(data, "..", "shot.png");
            var r = Child.RunGame(Env(), "--window", "800x600", "--frames", "10", "--data-dir", data, "--screenshot", shot);
            Assert.True(r.ExitCode == 0, r.Stderr);
            var img = LoadImage(shot);
            try { Assert.Equal((800, 600), (img.Width, img.Height)); }
            finally { UnloadImage(img); }
        }
    }

    /// <summary>The rim shader draws the rim the eight shifted copies drew: the same picture, rims and all.</summary>
    [WindowFact]
    public void Text_rims_from_the_shader_match_the_eight_copies()
    {
        display.Require();
        var r = Child.Run(Env(), "rims");
        output.WriteLine(r.Stdout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"shader=(\w+) max=(\d+) over=(\d+) rim=(\d+)");
        Assert.True(m.Success, r.Stdout);
        Assert.Equal("True", m.Groups[1].Value);
        int over = int.Parse(m.Groups[3].Value), rim = int.Parse(m.Groups[4].Value);
        Assert.True(rim > 10000, $"only {rim} rim-coloured pixels");
        // The copies leave faint seams where their quads' edges cross (about a hundred pixels here); a rim lost,
        // moved or cut off at a glyph's box would differ on thousands.
        Assert.True(over * 50 < rim, $"{over} pixels differ by more than 16 (largest {m.Groups[2].Value}) against {rim} rim pixels");
    }

    [WindowFact]
    public void F11_from_a_script_switches_to_full_screen_and_the_picture_follows()
    {
        display.Require();
        var dir = Child.TempDir();
        var shot = Path.Combine(dir, "full.png");
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "10 key-press f11\n");
        var r = Child.Run(Env(), "scene", "--frames", "40", "--screenshot", shot, "--input", script);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var img = LoadImage(shot);
        try
        {
            if (display.Started) Assert.Equal((1920, 1080), (img.Width, img.Height));
            else Assert.NotEqual((1280, 720), (img.Width, img.Height));
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>
    /// Light from the upper left: the top brightest, the face turned left brighter than the one turned right;
    /// and instanced vertex-coloured shapes with outlines keep their colours.
    /// </summary>
    [WindowFact]
    public unsafe void A_cube_is_lit_from_the_upper_left()
    {
        display.Require();
        var shot = Path.Combine(Child.TempDir(), "cube.png");
        var r = Child.Run(Env(), "cube", "--frames", "3", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var cam = new Rendering.ViewCamera(Rendering.ViewCamera.DefaultPosition, Rendering.ViewCamera.DefaultRotation, Rendering.ViewCamera.DefaultFieldOfView, 16f / 9f);
        var img = LoadImage(shot);
        try
        {
            var px = (byte*)img.Data;
            int Brightness(System.Numerics.Vector3 world)
            {
                Assert.True(cam.WorldToScreen(world, img.Width, img.Height, out var s));
                int i = ((int)s.Y * img.Width + (int)s.X) * 3;
                return px[i] + px[i + 1] + px[i + 2];
            }
            var c = SmokeApp.CubeCentre;
            // The cube is 3 wide and turned 45°: its faces' middles lie 1.06 out along the diagonals.
            int top = Brightness(c + new System.Numerics.Vector3(0, 1.5f, 0));
            int left = Brightness(c + new System.Numerics.Vector3(-1.06f, 0, -1.06f));
            int right = Brightness(c + new System.Numerics.Vector3(1.06f, 0, -1.06f));
            output.WriteLine($"top {top} left {left} right {right}");
            Assert.True(top > left && left > right + 60, $"top {top}, left {left}, right {right}");

            // The instanced, outlined balls keep their vertex colour (the outline pass must not disturb it).
            int green = 0;
            for (int i = 0; i < img.Width * img.Height * 3; i += 3)
                if (px[i] < 20 && px[i + 1] > 235 && px[i + 2] < 20) green++;
            Assert.True(green > 2000, $"only {green} green pixels of the four instanced balls");
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>No display, a display nobody serves, only a Wayland socket: one line and exit 1, never raylib's crash.</summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":4711", null)]
    [InlineData(null, "wayland-0")]
    public void Without_a_display_one_line_says_how_to_run_headless(string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var r = Child.Run(env, "scene", "--frames", "5");
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.DoesNotContain("Exception", r.Stderr);
    }

    /// <summary>A taskbar finds the window's icon and matches it to fusemaze.desktop by its class.</summary>
    [WindowFact]
    public void The_window_has_the_icon_and_the_class_the_desktop_file_names()
    {
        display.Require();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(SmokeApp).Assembly.Location, "scene", "--frames", "100000" }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Env())
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = System.Diagnostics.Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            string? id = null;
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (id == null && DateTime.UtcNow < deadline && !p.HasExited)
            {
                var tree = Tool("xwininfo", "-root", "-tree");
                var line = tree.Split('\n').FirstOrDefault(l => l.Contains($"\"{DesktopHost.WindowClass}\"", StringComparison.Ordinal));
                id = line?.Trim().Split(' ')[0];
                if (id == null) Thread.Sleep(200);
            }
            Assert.True(id != null, $"no window named {DesktopHost.WindowClass} (exited: {p.HasExited} {(p.HasExited ? p.ExitCode + " " + stderr.Result : "")})");
            Assert.Contains("WM_CLASS(STRING) = \"Fusemaze\", \"Fusemaze\"", Tool("xprop", "-id", id!, "WM_CLASS"));
            // The icon is painted just after the window appears.
            string icon = "";
            while (!icon.Contains("Icon (64 x 64)", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !p.HasExited)
            {
                icon = Tool("xprop", "-id", id!, "_NET_WM_ICON");
                Thread.Sleep(100);
            }
            Assert.Contains("Icon (64 x 64)", icon);
            var entry = File.ReadAllText(Path.Combine(RepoRoot(), "packaging", "fusemaze.desktop"));
            Assert.Contains($"StartupWMClass={DesktopHost.WindowClass}", entry);
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        string Tool(string name, params string[] args)
        {
            var t = new System.Diagnostics.ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) t.ArgumentList.Add(a);
            t.Environment["DISPLAY"] = display.Display;
            using var tp = System.Diagnostics.Process.Start(t)!;
            var output = tp.StandardOutput.ReadToEnd();
            tp.WaitForExit();
            return output;
        }
    }

    static string RepoRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Fusemaze.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("the repository root was not found");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported()
    {
        display.Require();
        var r = Child.Run(Env(), "scene", "--frames", "3", "--screenshot", "/proc/fusemaze-cannot/shot.png");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot write the screenshot /proc/fusemaze-cannot/shot.png", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
    }
}
