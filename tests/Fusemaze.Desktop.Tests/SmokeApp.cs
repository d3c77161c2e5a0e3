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

    public static int Main(string[] args)
    {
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
