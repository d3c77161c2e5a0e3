using System.Globalization;
using Fusemaze.Desktop;
using Fusemaze.Engine;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Desktop.Tests;

/// <summary>
/// The test assembly run as a program: the renderer's test scene in a real window through
/// <see cref="DesktopHost"/>, for the window tests to start in a process of its own (raylib holds one window
/// per process, and only a child process sees the DISPLAY of an Xvfb the test started).
///   dotnet Fusemaze.Desktop.Tests.dll scene --frames N [--screenshot FILE] [--input FILE] [--size WxH] [--bench] [--window-dir DIR]
/// At the end it prints the slider's value, so a test can see scripted pointer input reach the UI.
/// </summary>
public static class SmokeApp
{
    public static readonly System.Numerics.Vector3 CubeCentre = new(0.5f, 1f, 1f);

    /// <summary>
    /// A white cube 3 units wide, turned 45° so its two front faces show, under the default camera, and four
    /// green balls to the lower left.
    /// </summary>
    static void LitCube(World world)
    {
        using var _ = world.Batch();
        var go = world.CreateObject("cube");
        go.transform.localPosition = CubeCentre;
        go.transform.localScale = new System.Numerics.Vector3(3f);
        go.transform.localRotation = Heading.ToRotation(45);
        var r = go.AddComponent<Fusemaze.Engine.Rendering.MeshRenderer>();
        r.mesh = Fusemaze.Engine.Rendering.MeshFactory.Cube();
        r.sharedMaterial = new Fusemaze.Engine.Rendering.Material(Color.white);

        // Four equal vertex-coloured, outlined shapes: drawn instanced, body and outline with two shaders
        // over one mesh. Pure green and unlit, so a test can count them in the picture.
        var green = new Fusemaze.Engine.Rendering.ModelBuilder("greenBall")
            .Add("ball", Fusemaze.Engine.Rendering.MeshFactory.Sphere(0.5f), new Color(0, 1, 0), System.Numerics.Vector3.Zero)
            .BuildMesh();
        for (int i = 0; i < 4; i++)
        {
            var ball = world.CreateObject("green" + i);
            ball.transform.localPosition = new System.Numerics.Vector3(-6 + i * 1.5f, 0.5f, -3);
            var br = ball.AddComponent<Fusemaze.Engine.Rendering.MeshRenderer>();
            br.mesh = green;
            br.sharedMaterial = new Fusemaze.Engine.Rendering.Material(Color.white) { unlit = true };
            br.outline = true;
        }
    }

    /// <summary>
    /// Rimmed text at several sizes and widths drawn twice into offscreen pictures, with the rim shader and as
    /// eight shifted copies; prints how far the two pictures differ and how many rim-coloured pixels they hold.
    /// </summary>
    static unsafe int Rims()
    {
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(640, 360, "rims");
        if (!Raylib_cs.Raylib.IsWindowReady()) return 1;
        var fonts = new Fusemaze.Desktop.Rendering.Fonts();
        var rt = Raylib_cs.Raylib.LoadRenderTexture(640, 360);
        var rim = new Raylib_cs.Color(20, 40, 90, 255);
        Raylib_cs.Image Picture(bool shader)
        {
            fonts.UseRimShader = shader;
            Raylib_cs.Raylib.BeginTextureMode(rt);
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(240, 200, 150, 255));
            float y = 10;
            foreach (var (size, width, bold) in new[] { (20f, 1.6f, true), (30f, 2.4f, false), (44f, 3.5f, true), (72f, 5f, true), (110f, 9f, true) })
            {
                fonts.DrawOutlined("PLAY +50 Rim", new System.Numerics.Vector2(12, y), size, bold, new Raylib_cs.Color(255, 230, 120, 255), rim, width);
                y += size * 1.1f;
            }
            Raylib_cs.Raylib.EndTextureMode();
            return Raylib_cs.Raylib.LoadImageFromTexture(rt.Texture);
        }
        var a = Picture(true);
        var b = Picture(false);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        int max = 0, over = 0, rimPixels = 0;
        for (int i = 0; i < a.Width * a.Height; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
            max = Math.Max(max, d);
            if (d > 16) over++;
            if (Math.Abs(pa[i * 4] - rim.R) < 12 && Math.Abs(pa[i * 4 + 1] - rim.G) < 12 && Math.Abs(pa[i * 4 + 2] - rim.B) < 12) rimPixels++;
        }
        Console.WriteLine($"shader={fonts.RimShaderCompiled} max={max} over={over} rim={rimPixels}");
        Raylib_cs.Raylib.UnloadImage(a);
        Raylib_cs.Raylib.UnloadImage(b);
        Raylib_cs.Raylib.UnloadRenderTexture(rt);
        fonts.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "rims") return Rims();
        if (args.Length > 0 && args[0] == "textfit") return TextFit.Run();
        if (args.Length > 0 && args[0] == "gameshot") return GameShot.Run(args);
        if (args.Length == 0 || (args[0] != "scene" && args[0] != "cube")) return 0;
        int frames = 120, width = 1280, height = 720;
        string? shot = null, input = null, windowDir = null;
        bool bench = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = args[++i]; break;
                case "--input": input = args[++i]; break;
                case "--bench": bench = true; break;
                case "--window-dir": windowDir = args[++i]; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        Log.Verbose = args.Contains("--verbose");
        var world = EngineSystems.AddTo(new World(seed: 1));
        if (args[0] == "cube") LitCube(world);
        else TestScene.Build(world, new TestScene.Counts(HandednessMarker: true));
        int flushes = 0;
        int code = DesktopHost.Run(world, new DesktopOptions
        {
            Width = width,
            Height = height,
            MaxFrames = frames,
            ScreenshotPath = shot,
            FixedFrameTime = 1f / 60f,
            Bench = bench,
            ScriptedInput = input != null ? ScriptedInput.Load(input) : null,
            OnFlush = () => flushes++,
            Window = windowDir != null ? WindowSettings.Load(windowDir) : null,
        });
        var slider = world.Find("soundSlider")?.GetComponent<Slider>();
        Console.WriteLine($"slider={slider?.value.ToString("0.00", CultureInfo.InvariantCulture)} flushes={flushes} frames={world.Time.frameCount}");
        return code;
    }
}
