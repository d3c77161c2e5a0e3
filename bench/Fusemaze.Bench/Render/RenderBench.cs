using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fusemaze.Desktop;
using Fusemaze.Desktop.Rendering;
using Fusemaze.Engine;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Testing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = Fusemaze.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Fusemaze.Bench;

/// <summary>
/// The renderer against a bare raylib program drawing the same meshes with one lit DrawMesh each, in one
/// window, in alternating rounds so both see the same machine state. Modes:
///   render compare [frames-per-round=10] [rounds=40] [msaa]   (needs a display: xvfb-run -a …)
///   render shot FILE [frames] [shaded]                    (the test scene through DesktopHost, saved as PNG)
///   render icons FILE                                     (every UI icon on one sheet)
///   render audio [monitor]                                (sound through the raylib device, recorded: audio-check.sh)
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "compare";
        switch (mode)
        {
            case "audio":
                Environment.ExitCode = AudioCheck.Run(args.Length > 1 ? args[1] : "@DEFAULT_MONITOR@");
                break;
            case "icons":
                {
                    var world = EngineSystems.AddTo(new World(seed: 1));
                    TestScene.IconSheet(world);
                    Console.WriteLine($"exit {DesktopHost.Run(world, new DesktopOptions { MaxFrames = 5, ScreenshotPath = args.Length > 1 ? args[1] : "icons.png" })}");
                    break;
                }
            case "shot":
                Shot(args.Length > 1 ? args[1] : "render-shot.png", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30,
                    args.Contains("shaded") ? OutlineStyle.Shaded : OutlineStyle.Hull);
                break;
            default:
                // Short rounds, many of them: the machine's load drifts, and each variant should see the same drift.
                Compare(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10,
                    args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40,
                    args.Contains("msaa"));
                break;
        }
    }

    static void Shot(string path, int frames, OutlineStyle outlines)
    {
        var world = EngineSystems.AddTo(new World(seed: 1));
        TestScene.Build(world);
        int code = DesktopHost.Run(world, new DesktopOptions { MaxFrames = frames, ScreenshotPath = path, FixedFrameTime = 1f / 60f, Bench = true, Outlines = outlines });
        Console.WriteLine($"exit {code}");
    }

    sealed class Variant(string name, Action draw)
    {
        public readonly string Name = name;
        public readonly Action Draw = draw;
        public readonly List<double> Ms = new();
        public readonly List<double> CpuMs = new();
        public long Bytes;
        public int Frames;
    }

    static unsafe void Compare(int framesPerRound, int rounds, bool msaa)
    {
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return; }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(1280, 720, "Fusemaze render bench");
        SetTargetFPS(0);

        var world = EngineSystems.AddTo(new World(seed: 1));
        TestScene.Build(world);
        var scene = RenderScene.Of(world);
        var ours = new FrameRenderer();
        var bare = new BareRenderer(scene);

        // Each 3D-only variant switches one thing on the scene renderer for its frame and back afterwards.
        Variant SceneVariant(string name, Action<SceneRenderer> on, Action<SceneRenderer> off) => new(name, () =>
        {
            ours.SceneOnly = true;
            on(ours.Scene);
            ours.Draw(world, 1280, 720);
            off(ours.Scene);
            ours.SceneOnly = false;
        });

        var variants = new[]
        {
            new Variant("ours, full frame (3D + shadows + outlines + 20 labels + UI)", () => ours.Draw(world, 1280, 720)),
            new Variant("ours, full frame, outlines on characters only (the light setting)", () =>
            {
                ours.Scene.OutlineDetail = OutlineDetail.CharactersOnly;
                ours.Draw(world, 1280, 720);
                ours.Scene.OutlineDetail = OutlineDetail.Full;
            }),
            SceneVariant("ours, 3D only", _ => { }, _ => { }),
            SceneVariant("ours, 3D only, instancing off",
                s => s.InstanceThreshold = int.MaxValue, s => s.InstanceThreshold = SceneRenderer.DefaultInstanceThreshold),
            SceneVariant("ours, 3D only, outlines shaded in the same pass",
                s => s.OutlineStyle = OutlineStyle.Shaded, s => s.OutlineStyle = OutlineStyle.Hull),
            SceneVariant("ours, 3D only, no outlines (the same work as bare)",
                s => s.DrawOutlinesEnabled = false, s => s.DrawOutlinesEnabled = true),
            new Variant("bare raylib, one lit DrawMesh per mesh", bare.Draw),
        };

        // Warm-up: shaders compile, meshes upload, fonts load.
        foreach (var v in variants)
            for (int i = 0; i < 30; i++) Frame(v, record: false);

        for (int r = 0; r < rounds; r++)
            foreach (var v in variants)
                for (int i = 0; i < framesPerRound; i++) Frame(v, record: true);

        var inv = CultureInfo.InvariantCulture;
        var stats = ours.LastStats;
        Console.WriteLine($"render compare: 1280x720, msaa {(msaa ? "4x" : "off")}, {rounds} rounds x {framesPerRound} frames per variant, renderer: {Rlgl.GetVersion()}");
        ours.Draw(world, 1280, 720);
        stats = ours.LastStats;
        ours.Scene.DrawOutlinesEnabled = false;
        ours.Draw(world, 1280, 720);
        int withoutOutlines = ours.LastStats.Vertices;
        ours.Scene.DrawOutlinesEnabled = true;
        Console.WriteLine($"vertices: {stats.Vertices} in all, {stats.Vertices - withoutOutlines} of them the outlines'");
        Console.WriteLine($"scene: {stats.Renderers} mesh renderers, ours {stats.DrawCalls} draw calls ({stats.InstancedBatches} instanced for {stats.InstancedObjects} objects), {stats.Shadows} shadows, {stats.Outlines} outlines, {stats.Labels} labels, {stats.UiElements} UI elements; bare {bare.DrawCalls} draw calls");
        double bareMedian = Median(variants[^1].Ms);
        foreach (var v in variants)
        {
            var sorted = v.Ms.ToArray();
            Array.Sort(sorted);
            double med = Stats.Percentile(sorted, 0.5), p99 = Stats.Percentile(sorted, 0.99);
            Console.WriteLine(string.Format(inv, "{0,-68} median {1,7:0.000} ms  p99 {2,7:0.000} ms  ratio to bare {3:0.00}  (draw calls issued in {5:0.000} ms)  bytes/frame {4:0.0}",
                v.Name, med, p99, med / bareMedian, v.Frames == 0 ? 0 : v.Bytes / (double)v.Frames, Median(v.CpuMs)));
        }
        // GPU objects go before the context that holds them.
        ours.Dispose();
        bare.Dispose();
        CloseWindow();
    }

    static void Frame(Variant v, bool record)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        v.Draw();
        long tc = Stopwatch.GetTimestamp();
        EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (!record) return;
        v.Ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        v.CpuMs.Add((tc - t0) * 1000.0 / Stopwatch.Frequency);
        v.Bytes += after - before;
        v.Frames++;
    }

    static double Median(List<double> ms)
    {
        var a = ms.ToArray();
        Array.Sort(a);
        return Stats.Percentile(a, 0.5);
    }

    /// <summary>
    /// What a plain raylib program would do: each mesh uploaded once, then every object drawn with
    /// DrawMesh and a simple Lambert shader, transforms computed up front.
    /// </summary>
    sealed unsafe class BareRenderer : IDisposable
    {
        const string VS = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matNormal;
            out vec3 fragNormal;
            void main() {
                fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
        const string FS = """
            #version 330
            in vec3 fragNormal;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            out vec4 finalColor;
            void main() {
                float d = max(dot(normalize(fragNormal), -normalize(lightDir)), 0.0);
                finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), colDiffuse.a);
            }
            """;

        readonly Shader shader;
        RMaterial material;
        readonly Dictionary<EMesh, RMesh> uploaded = new();
        readonly (RMesh mesh, Matrix4x4 transform, Raylib_cs.Color color)[] draws;
        readonly Camera3D camera;

        public BareRenderer(RenderScene scene)
        {
            shader = LoadShaderFromMemory(VS, FS);
            SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), new Light().NormalizedDirection, ShaderUniformDataType.Vec3);
            material = LoadMaterialDefault();
            material.Shader = shader;
            var list = new List<(RMesh, Matrix4x4, Raylib_cs.Color)>();
            foreach (var r in scene.Renderers)
            {
                if (r.mesh == null || !r.visible) continue;
                if (!uploaded.TryGetValue(r.mesh, out var m)) uploaded[r.mesh] = m = Upload(r.mesh);
                var (cr, cg, cb, ca) = r.DrawMaterial.color.ToBytes();
                list.Add((m, Matrix4x4.Transpose(r.transform.localToWorld), new Raylib_cs.Color(cr, cg, cb, ca)));
            }
            draws = list.ToArray();
            var target = ViewCamera.DefaultPosition + Vector3.Transform(Vector3.UnitZ, ViewCamera.DefaultRotation);
            camera = new Camera3D(ViewCamera.DefaultPosition, target, Vector3.UnitY, ViewCamera.DefaultFieldOfView, CameraProjection.Perspective);
        }

        public int DrawCalls => draws.Length;

        static RMesh Upload(EMesh mesh)
        {
            var m = new RMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
            m.Vertices = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
            m.Normals = (float*)MemAlloc((uint)(mesh.VertexCount * 12));
            m.Indices = (ushort*)MemAlloc((uint)(mesh.TriangleCount * 6));
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = mesh.Positions[i];
                var n = mesh.Normals[i];
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            }
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
            UploadMesh(ref m, false);
            return m;
        }

        public void Draw()
        {
            ClearBackground(new Raylib_cs.Color(246, 216, 174, 255));
            BeginMode3D(camera);
            foreach (var (mesh, transform, color) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawMesh(mesh, material, transform);
            }
            EndMode3D();
        }

        public void Dispose()
        {
            foreach (var m in uploaded.Values) UnloadMesh(m);
            UnloadShader(shader);
        }
    }
}
