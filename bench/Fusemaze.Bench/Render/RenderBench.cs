/*
 * Measures the cost of the engine's frame renderer next to a hand-written raylib renderer, and
 * also starts the screenshot, icon sheet and audio runs. Run picks the mode; Compare opens the
 * window, builds one scene and wraps each way of drawing it in a Variant, which Frame times and
 * collects samples into. One FrameRenderer and one BareRenderer serve all the variants, so a
 * variant sets the switches it needs on each frame or puts them back afterwards. BareRenderer
 * copies the scene into arrays when constructed and only replays them in Draw. Both renderers need
 * the open window: they are built after InitWindow and disposed before CloseWindow.
 */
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
using CanvasFit = Fusemaze.Engine.UI.CanvasFit;
using EMesh = Fusemaze.Engine.Rendering.Mesh;
using ImageShape = Fusemaze.Engine.UI.ImageShape;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using UIDrawList = Fusemaze.Engine.UI.UIDrawList;
using WorldText = Fusemaze.Engine.UI.WorldText;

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
    /// <summary>
    /// The first argument selects the mode; no argument, or a word that matches no case, ends in
    /// Compare.
    /// </summary>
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
            // The two counts are read by position and "msaa" is searched for in the whole list, so
            // it has to follow both numbers: "compare 10 40 msaa" works, while "compare msaa"
            // makes int.Parse throw.
            default:
                // Short rounds, many of them: the machine's load drifts, and each variant should see the same drift.
                Compare(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10,
                    args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40,
                    args.Contains("msaa"));
                break;
        }
    }

    /// <summary>
    /// A fixed frame time of 1/60 s ties the animation to the frame count rather than the clock: 30
    /// frames show the scene after half a second, however long they took to draw.
    /// </summary>
    static void Shot(string path, int frames, OutlineStyle outlines)
    {
        var world = EngineSystems.AddTo(new World(seed: 1));
        TestScene.Build(world);
        int code = DesktopHost.Run(world, new DesktopOptions { MaxFrames = frames, ScreenshotPath = path, FixedFrameTime = 1f / 60f, Bench = true, Outlines = outlines });
        Console.WriteLine($"exit {code}");
    }

    /// <summary>
    /// One way to draw the frame together with its samples. Without a reference the variant is its
    /// own baseline, so its printed ratio is 1.00.
    /// </summary>
    sealed class Variant(string name, Action draw, Variant? reference = null)
    {
        public readonly string Name = name;
        /// <summary>The bare program doing the same work, which this variant's ratio is taken to.</summary>
        public readonly Variant? Reference = reference;
        public readonly Action Draw = draw;
        /// <summary>
        /// Milliseconds for the whole frame, EndDrawing included; one entry per recorded frame.
        /// </summary>
        public readonly List<double> Ms = new();
        /// <summary>
        /// Milliseconds until the draw calls were issued, before EndDrawing; the same index as in
        /// Ms means the same frame.
        /// </summary>
        public readonly List<double> CpuMs = new();
        /// <summary>
        /// A running sum over the recorded frames, divided by Frames only when the results are
        /// printed.
        /// </summary>
        public long Bytes;
        public int Frames;
    }

    /// <summary>
    /// Warms up every variant, records them in alternating rounds, then prints counts and one
    /// result line per variant. With 10 frames per round and 40 rounds each variant gets 400
    /// samples.
    /// </summary>
    static unsafe void Compare(int framesPerRound, int rounds, bool msaa)
    {
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return; }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the multisampling hint when it creates the window, so this has to come
        // before InitWindow.
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(1280, 720, "Fusemaze render bench");
        // Zero turns off raylib's frame limiter; with a target rate EndDrawing would wait, and
        // that wait would be counted as frame time.
        SetTargetFPS(0);

        var world = EngineSystems.AddTo(new World(seed: 1));
        TestScene.Build(world);
        var scene = RenderScene.Of(world);
        var ours = new FrameRenderer();
        // Shares the engine renderer's fonts, so both sides measure and draw text with the same
        // glyphs.
        var bare = new BareRenderer(world, scene, ours.Fonts);

        // The bare program in the same four shapes of work as ours: the whole frame, the light setting, the 3D part,
        // the 3D part without outlines. Each of ours is compared to the bare one that draws the same things.
        Variant BareVariant(string name, bool light, bool sceneOnly, bool outlines, bool rims = true) => new(name, () =>
        {
            // All four switches are written on every frame because the five bare variants share
            // this one renderer; a switch left out here would keep the value of whichever variant
            // ran before.
            bare.Rims = rims;
            bare.CharacterOutlinesOnly = light;
            bare.SceneOnly = sceneOnly;
            bare.OutlinesEnabled = outlines;
            bare.Draw();
        });
        var bareFull = BareVariant("bare raylib, the same frame (meshes, outlines, shadows, labels, UI)", false, false, true);
        var bareNoRims = BareVariant("bare raylib, the same frame, texts without their rims", false, false, true, rims: false);
        var bareLight = BareVariant("bare raylib, the same frame, outlines on characters only", true, false, true);
        var bareScene = BareVariant("bare raylib, 3D only (meshes, outlines, shadows)", false, true, true);
        var bareNoOutlines = BareVariant("bare raylib, 3D only, no outlines", false, true, false);

        // Each 3D-only variant switches one thing on the scene renderer for its frame and back afterwards.
        Variant SceneVariant(string name, Action<SceneRenderer> on, Action<SceneRenderer> off, Variant reference) => new(name, () =>
        {
            ours.SceneOnly = true;
            on(ours.Scene);
            ours.Draw(world, 1280, 720);
            // The engine renderer is shared with the full-frame variants, so each change made by
            // "on" needs its exact opposite in "off", or it would leak into the samples of the
            // variants that follow.
            off(ours.Scene);
            ours.SceneOnly = false;
        }, reference);

        var variants = new[]
        {
            new Variant("ours, full frame (3D + shadows + outlines + 20 labels + UI)", () => ours.Draw(world, 1280, 720), bareFull),
            new Variant("ours, full frame, outlines on characters only (the light setting)", () =>
            {
                // Set and put back around a single frame, since the plain full-frame variants rely
                // on Full being in force.
                ours.Scene.OutlineDetail = OutlineDetail.CharactersOnly;
                ours.Draw(world, 1280, 720);
                ours.Scene.OutlineDetail = OutlineDetail.Full;
            }, bareLight),
            SceneVariant("ours, 3D only", _ => { }, _ => { }, bareScene),
            SceneVariant("ours, 3D only, instancing off",
                s => s.InstanceThreshold = int.MaxValue, s => s.InstanceThreshold = SceneRenderer.DefaultInstanceThreshold, bareScene),
            SceneVariant("ours, 3D only, outlines shaded in the same pass",
                s => s.OutlineStyle = OutlineStyle.Shaded, s => s.OutlineStyle = OutlineStyle.Hull, bareScene),
            SceneVariant("ours, 3D only, no outlines",
                s => s.DrawOutlinesEnabled = false, s => s.DrawOutlinesEnabled = true, bareNoOutlines),
            new Variant("ours, full frame, against the bare frame whose texts have no rims", () => ours.Draw(world, 1280, 720), bareNoRims),
            bareFull, bareNoRims, bareLight, bareScene, bareNoOutlines,
        };

        // Warm-up: shaders compile, meshes upload, fonts load.
        foreach (var v in variants)
            for (int i = 0; i < 30; i++) Frame(v, record: false);

        // The round is the outer loop, so the variants take turns: each gets a few frames, then
        // the next one, and a slow spell of the machine is spread over them rather than landing on
        // one.
        for (int r = 0; r < rounds; r++)
            foreach (var v in variants)
                for (int i = 0; i < framesPerRound; i++) Frame(v, record: true);

        var inv = CultureInfo.InvariantCulture;
        var stats = ours.LastStats;
        Console.WriteLine($"render compare: 1280x720, msaa {(msaa ? "4x" : "off")}, {rounds} rounds x {framesPerRound} frames per variant, renderer: {Rlgl.GetVersion()}");
        // LastStats describes the latest Draw, so a full frame is drawn here just for its counts.
        // It bypasses Frame and adds no sample.
        ours.Draw(world, 1280, 720);
        stats = ours.LastStats;
        // The same frame without outlines; the difference in vertices is the outlines' share. If
        // the full frame has 50,000 and this one 30,000, the outlines account for 20,000.
        ours.Scene.DrawOutlinesEnabled = false;
        ours.Draw(world, 1280, 720);
        int withoutOutlines = ours.LastStats.Vertices;
        ours.Scene.DrawOutlinesEnabled = true;
        Console.WriteLine($"vertices: {stats.Vertices} in all, {stats.Vertices - withoutOutlines} of them the outlines'");
        Console.WriteLine($"scene: {stats.Renderers} mesh renderers, ours {stats.DrawCalls} draw calls ({stats.InstancedBatches} instanced for {stats.InstancedObjects} objects), {stats.Shadows} shadows, {stats.Outlines} outlines, {stats.Particles} particles, {stats.Labels} labels, {stats.UiElements} UI elements");
        Console.WriteLine($"bare: {bare.DrawCalls} mesh draws, {bare.Outlines} outline draws, {bare.Shadows} shadows, {bare.Texts} texts, {bare.Shapes} UI shapes");
        foreach (var v in variants)
        {
            // Percentile is given a sorted copy, which leaves the samples in recording order.
            var sorted = v.Ms.ToArray();
            Array.Sort(sorted);
            double med = Stats.Percentile(sorted, 0.5), p99 = Stats.Percentile(sorted, 0.99);
            // The ratio divides this variant's median by its reference's: 1.5 ms against 1.2 ms
            // prints 1.25, and above 1 means slower than the bare program. The placeholders are
            // not in numeric order: {5}, the issue time, is printed before {4}, the bytes.
            Console.WriteLine(string.Format(inv, "{0,-70} median {1,7:0.000} ms  p99 {2,7:0.000} ms  ratio to bare {3:0.00}  (draw calls issued in {5:0.000} ms)  bytes/frame {4:0.0}",
                v.Name, med, p99, med / Median((v.Reference ?? v).Ms), v.Frames == 0 ? 0 : v.Bytes / (double)v.Frames, Median(v.CpuMs)));
        }
        // GPU objects go before the context that holds them.
        ours.Dispose();
        bare.Dispose();
        CloseWindow();
    }

    /// <summary>
    /// Draws one frame and, if asked, records it. The drawing is the same either way, so warm-up
    /// frames go through the very path that is measured later.
    /// </summary>
    static void Frame(Variant v, bool record)
    {
        // Counts this thread's allocations only. The second reading is taken before the samples
        // are stored, so growth of the sample lists is not charged to the variant.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        v.Draw();
        // Splits the frame in two: up to here the variant has issued its drawing, after it
        // EndDrawing flushes what raylib still has batched and swaps the buffers.
        long tc = Stopwatch.GetTimestamp();
        EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (!record) return;
        // Ticks to milliseconds: 25,000 ticks at a frequency of 10,000,000 per second give 2.5 ms.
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
    /// What a plain raylib program would do to show the same scene: each mesh uploaded once, then every
    /// object drawn with DrawMesh and a simple Lambert shader; each outlined object drawn a second time,
    /// grown along its normals with its near faces culled (the textbook inverted hull, from the mesh
    /// itself); a soft textured quad under each shadow caster; every world label and UI text with DrawTextEx,
    /// a rimmed one eight times round its place in the rim colour first (raylib has no rim of its own); the
    /// UI's shapes with raylib's shape calls. Everything placed up front, nothing gathered per frame.
    /// </summary>
    sealed unsafe class BareRenderer : IDisposable
    {
        /// <summary>
        /// The attribute and uniform names are the ones raylib looks up by itself when it loads a
        /// shader and draws a mesh (vertexPosition, vertexNormal, mvp, matNormal, colDiffuse);
        /// under another name they would stay unset.
        /// </summary>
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
        /// <summary>
        /// lightDir is the way the light travels, hence the minus sign. A face turned to the light
        /// gets 0.35 + 0.65 = 1, one at 60 degrees 0.675, and one turned away keeps 0.35.
        /// </summary>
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
        /// <summary>
        /// The vertex moves along its normal before mvp is applied, so the width is in the object's
        /// own units and grows with its scale: 0.02 on an object scaled by 2 becomes 0.04 in the
        /// world.
        /// </summary>
        const string OutlineVS = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform float outlineWidth;
            void main() { gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * outlineWidth, 1.0); }
            """;
        const string OutlineFS = """
            #version 330
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { finalColor = colDiffuse; }
            """;

        readonly Shader shader, outlineShader;
        RMaterial material, outlineMaterial;
        readonly Texture2D dot;
        /// <summary>
        /// Borrowed from the engine's renderer, which owns them; Dispose leaves them alone.
        /// </summary>
        readonly Fonts fonts;
        /// <summary>
        /// One GPU mesh per distinct engine mesh, however many objects use it. It also serves as
        /// the list of meshes to unload in Dispose.
        /// </summary>
        readonly Dictionary<EMesh, RMesh> uploaded = new();
        /// <summary>
        /// Transforms and colours as they were at construction; later changes to the scene do not
        /// reach these arrays.
        /// </summary>
        readonly (RMesh mesh, Matrix4x4 transform, Raylib_cs.Color color)[] draws;
        readonly (RMesh mesh, Matrix4x4 transform, bool character)[] outlined;
        readonly (Vector3 center, float radius)[] shadows;
        /// <summary>
        /// Two runs in one array: entries below labelCount are world labels, the rest are UI texts.
        /// A rimWidth of 0 means no rim.
        /// </summary>
        readonly (string text, Vector2 at, float size, bool bold, Raylib_cs.Color color, Raylib_cs.Color rim, float rimWidth)[] texts;
        readonly (ImageShape shape, Rectangle rect, float roundness, Raylib_cs.Color color)[] shapes;
        readonly int labelCount;
        readonly byte shadowAlpha;
        readonly Camera3D camera;

        /// <summary>
        /// Gathers everything Draw will need, in screen terms for a 1280×720 window. It creates
        /// shaders, textures and meshes, so the window must already be open.
        /// </summary>
        public BareRenderer(World world, RenderScene scene, Fonts fonts, float scale = 1f)
        {
            this.fonts = fonts;
            shader = LoadShaderFromMemory(VS, FS);
            SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), scene.light.NormalizedDirection, ShaderUniformDataType.Vec3);
            material = LoadMaterialDefault();
            material.Shader = shader;
            outlineShader = LoadShaderFromMemory(OutlineVS, OutlineFS);
            SetShaderValue(outlineShader, GetShaderLocation(outlineShader, "outlineWidth"), scene.light.outlineWidth, ShaderUniformDataType.Float);
            outlineMaterial = LoadMaterialDefault();
            outlineMaterial.Shader = outlineShader;
            var (or, og, ob, oa) = scene.light.outlineColor.ToBytes();
            // DrawMesh passes the albedo map's colour to the shader as colDiffuse, so setting it
            // once colours all the hulls.
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(or, og, ob, oa);
            // The clamp keeps the product within a byte, and the cast drops the fraction: a
            // strength of 0.5 gives 127.5 and is stored as 127.
            shadowAlpha = (byte)(Math.Clamp(scene.light.shadowStrength, 0, 1) * 255);
            // White in the middle, fading to transparent at the edge; multiplied by the black
            // vertex colour in Draw it becomes a soft dark spot. The image in main memory can go
            // once the texture exists.
            var img = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            dot = LoadTextureFromImage(img);
            UnloadImage(img);

            var list = new List<(RMesh, Matrix4x4, Raylib_cs.Color)>();
            var hulls = new List<(RMesh, Matrix4x4, bool)>();
            var blobs = new List<(Vector3, float)>();
            foreach (var r in scene.Renderers)
            {
                if (r.mesh == null || !r.visible) continue;
                if (!uploaded.TryGetValue(r.mesh, out var m)) uploaded[r.mesh] = m = Upload(r.mesh);
                var (cr, cg, cb, ca) = r.DrawMaterial.color.ToBytes();
                var world4 = r.transform.localToWorld;
                // System.Numerics keeps the translation in the fourth row and raylib's matrix
                // expects it in the fourth column; without the transpose objects would be
                // misplaced.
                list.Add((m, Matrix4x4.Transpose(world4), new Raylib_cs.Color(cr, cg, cb, ca)));
                if (r.outline) hulls.Add((m, Matrix4x4.Transpose(world4), IsCharacter(r, scene.characterTags)));
                if (r.castShadow)
                {
                    var wb = r.mesh.bounds.Transformed(world4);
                    // The spot lies just above the ground so the two do not flicker through each
                    // other. Its radius is 0.55 of the larger horizontal side: a 1 by 2 footprint
                    // gives 1.1, a quad 2.2 wide, slightly larger than the object.
                    blobs.Add((new Vector3(wb.center.X, scene.light.groundHeight + 0.015f, wb.center.Z), MathF.Max(wb.size.X, wb.size.Z) * 0.55f));
                }
            }
            draws = list.ToArray();
            outlined = hulls.ToArray();
            shadows = blobs.ToArray();
            // raylib's camera takes a point to look at rather than a rotation, so the target is
            // one unit ahead along the rotated Z axis.
            var target = ViewCamera.DefaultPosition + Vector3.Transform(Vector3.UnitZ, ViewCamera.DefaultRotation);
            camera = new Camera3D(ViewCamera.DefaultPosition, target, Vector3.UnitY, ViewCamera.DefaultFieldOfView, CameraProjection.Perspective);

            // Labels at the size the game's renderer gives them, text once each.
            var view = new ViewCamera(ViewCamera.DefaultPosition, ViewCamera.DefaultRotation, ViewCamera.DefaultFieldOfView, 16f / 9f);
            var textList = new List<(string, Vector2, float, bool, Raylib_cs.Color, Raylib_cs.Color, float)>();
            foreach (var go in world.Objects)
            {
                var wt = go.GetComponent<WorldText>();
                if (wt == null || !go.activeInHierarchy || wt.text.Length == 0) continue;
                var pos = wt.transform.position;
                float depth = view.Depth(pos);
                if (!view.WorldToScreen(pos, 1280, 720, out var screen)) continue;
                // Text height in pixels: a size of 0.5 at scale 2, where one unit covers 40
                // pixels, gives 40.
                float px = wt.size * wt.transform.lossyScale.Y * view.PixelsPerUnit(depth, 720);
                var size = fonts.Measure(wt.text, px, wt.bold);
                var (tr, tg, tb, ta) = wt.color.ToBytes();
                var (rr, rg, rb, ra) = wt.outlineColor.ToBytes();
                // The screen point is the label's centre while drawing starts at the top left,
                // hence minus half the size. The rim is 8% of the height but at least 1.5 pixels:
                // 3.2 at 40 pixels, 1.5 at 12.
                textList.Add((wt.text, screen - size * 0.5f, px, wt.bold, new Raylib_cs.Color(tr, tg, tb, ta), new Raylib_cs.Color(rr, rg, rb, ra),
                    wt.outline ? MathF.Max(1.5f, px * 0.08f) : 0));
            }
            // Must be taken between the two loops: every label is in the list by now and no UI
            // text is yet.
            labelCount = textList.Count;
            var ui = new UIDrawList();
            ui.Build(world);
            var fit = CanvasFit.Expand(1280, 720);
            var shapeList = new List<(ImageShape, Rectangle, float, Raylib_cs.Color)>();
            for (int i = 0; i < ui.Count; i++)
            {
                var e = ui[i];
                var rect = fit.ToScreen(e.rect);
                var rl = new Rectangle(rect.x, rect.y, rect.width, rect.height);
                if (e.image != null)
                {
                    var (ir, ig, ib, ia) = e.imageColor.ToBytes();
                    float min = MathF.Min(rect.width, rect.height);
                    // raylib wants roundness as a fraction, where 1 means a radius of half the
                    // shorter side. A 12 pixel radius on a side of 48 gives 24 / 48 = 0.5; larger
                    // radii are capped at 1, and an empty rectangle gets 0 instead of a division
                    // by zero.
                    float roundness = min > 0 ? Math.Clamp(e.image.cornerRadius * fit.scale * 2 / min, 0, 1) : 0;
                    shapeList.Add((e.image.shape, rl, roundness, new Raylib_cs.Color(ir, ig, ib, ia)));
                }
                // Not an alternative to the image above: an element with both adds a shape and a
                // text.
                if (e.text is { } t && t.text.Length > 0)
                {
                    float px = t.fontSize * fit.scale;
                    var size = fonts.Measure(t.text, px, t.bold);
                    var (tr, tg, tb, ta) = t.color.ToBytes();
                    var (rr, rg, rb, ra) = t.outlineColor.ToBytes();
                    // Centred in its rectangle on both axes: 120 pixels of text in a width of 200
                    // start 40 pixels in.
                    textList.Add((t.text, new Vector2(rect.x + (rect.width - size.X) * 0.5f, rect.y + (rect.height - size.Y) * 0.5f), px, t.bold,
                        new Raylib_cs.Color(tr, tg, tb, ta), new Raylib_cs.Color(rr, rg, rb, ra), t.outline ? MathF.Max(1, t.outlineWidth * fit.scale) : 0));
                }
            }
            texts = textList.ToArray();
            shapes = shapeList.ToArray();
        }

        /// <summary>
        /// Climbs from the object to the root, so a mesh counts as a character's when it or any
        /// ancestor carries one of the tags, as with a limb under a tagged body.
        /// </summary>
        static bool IsCharacter(MeshRenderer r, HashSet<string> characterTags)
        {
            for (var t = r.transform; t != null; t = t.parent)
                if (characterTags.Contains(t.gameObject.tag)) return true;
            return false;
        }

        /// <summary>Outlines on every outlined object, or (the light setting) on characters only.</summary>
        public bool CharacterOutlinesOnly { get; set; }
        /// <summary>Leave out the labels and the UI (the 3D part alone).</summary>
        public bool SceneOnly { get; set; }
        public bool OutlinesEnabled { get; set; } = true;

        /// <summary>
        /// These counts are the sizes of the prepared arrays, not what the last Draw issued;
        /// switching outlines, labels or UI off does not lower them.
        /// </summary>
        public int DrawCalls => draws.Length;
        public int Outlines => outlined.Length;
        public int Shadows => shadows.Length;
        public int Texts => texts.Length;
        public int Shapes => shapes.Length;

        /// <summary>
        /// Copies an engine mesh into raylib's layout and uploads it. Three floats take 12 bytes
        /// and a triangle's three 16-bit indices 6, so 24 vertices and 12 triangles need 288 bytes
        /// each for positions and normals and 72 for indices.
        /// </summary>
        static RMesh Upload(EMesh mesh)
        {
            var m = new RMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
            // The arrays come from raylib's own allocator because UnloadMesh later frees them with
            // its counterpart.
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
            // Indices must hold exactly three entries per triangle, as the buffer was sized from
            // TriangleCount, and must fit in 16 bits, so a mesh may have at most 65,536 vertices.
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
            // Passed by reference because raylib writes the GPU buffer ids into the struct; the
            // copy returned afterwards carries them.
            UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// Draws solid meshes, then hulls, then shadows, then the flat layer. Frame calls it
        /// between BeginDrawing and EndDrawing.
        /// </summary>
        public void Draw()
        {
            ClearBackground(new Raylib_cs.Color(246, 216, 174, 255));
            BeginMode3D(camera);
            foreach (var (mesh, transform, color) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawMesh(mesh, material, transform);
            }
            if (OutlinesEnabled)
            {
                // 0 culls front faces, leaving just the far side of the grown hull, which shows as
                // a border around the mesh. Back-face culling (1) must return afterwards, or the
                // shadows and the next frame's meshes would lose their visible side.
                Rlgl.SetCullFace(0);
                foreach (var (mesh, transform, character) in outlined)
                    if (character || !CharacterOutlinesOnly) DrawMesh(mesh, outlineMaterial, transform);
                Rlgl.SetCullFace(1);
            }
            // Shadows are still tested against depth, so objects in front cover them, but they
            // write none and overlapping spots blend instead of cutting each other off.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, shadowAlpha);
            foreach (var (c, r) in shadows)
            {
                // The corners run counter-clockwise seen from above, so the quad faces up; in the
                // reverse order back-face culling would remove it.
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The quads are only queued until now; they have to be sent while the depth mask is
            // still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            // Returns only after EndMode3D, so the 3D mode is closed on both paths.
            if (SceneOnly) return;
            // Shared by both text loops: the first stops at labelCount and the second carries on
            // from there.
            int t = 0;
            // Labels first (they sit under the HUD), then the HUD's shapes and texts in order.
            for (; t < labelCount; t++) DrawTextItem(t);
            foreach (var (shape, rect, roundness, color) in shapes)
            {
                switch (shape)
                {
                    case ImageShape.Rectangle: DrawRectangleRec(rect, color); break;
                    case ImageShape.Circle:
                        DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, color);
                        break;
                    default: DrawRectangleRounded(rect, roundness, 8, color); break;
                }
            }
            // All the HUD's texts come after all its shapes, so no shape can cover a text,
            // whatever their order in the draw list.
            for (; t < texts.Length; t++) DrawTextItem(t);
        }


        /// <summary>Text rims as a plain program draws them: the text eight times around its place in the rim colour.</summary>
        public bool Rims { get; set; } = true;

        /// <summary>
        /// A rimmed text costs nine draws: eight copies in steps of 45 degrees, at (2, 0), (1.41,
        /// 1.41) and so on for a width of 2, then the text itself, last so that it lies on top.
        /// </summary>
        void DrawTextItem(int i)
        {
            var (text, at, size, bold, color, rim, rimWidth) = texts[i];
            if (Rims && rimWidth > 0)
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    fonts.Draw(text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rimWidth, size, bold, rim);
                }
            fonts.Draw(text, at, size, bold, color);
        }

        /// <summary>
        /// Needs the window's context to be alive still, so Compare calls it before CloseWindow.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in uploaded.Values) UnloadMesh(m);
            UnloadShader(shader);
            UnloadShader(outlineShader);
            UnloadTexture(dot);
        }
    }
}
