/*
 * Turns the scene's mesh renderers into GPU draws in two stages. Render first has Gather sort
 * visible renderers into opaque batches, transparent surfaces, hull outlines and shadow blobs,
 * then runs one pass over each list. The lists are fields with separate counts, so an entry past
 * its count is left over from an earlier frame and must not be read. The passes depend on their
 * order and on GPU state (culling, depth mask, matrices) that Render sets up and puts back for the
 * 2D drawing that follows. LitShader wraps the surface programs and remembers the uniforms it last
 * set.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Fusemaze.Engine.UI.Color;
using Light = Fusemaze.Engine.Rendering.Light;
using Material = Fusemaze.Engine.Rendering.Material;
using Mesh = Fusemaze.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Fusemaze.Desktop.Rendering;

/// <summary>Counts of the last frame, for the bench and the tests.</summary>
public struct RenderStats
{
    /// <summary>
    /// Counted after the skips in Gather, so invisible, meshless and too-near renderers are not
    /// included.
    /// </summary>
    public int Renderers;
    public int DrawCalls;
    /// <summary>
    /// Opaque batches only: an instanced run of outlines adds to DrawCalls but not to this.
    /// </summary>
    public int InstancedBatches;
    public int InstancedObjects;
    public int Transparent;
    public int Outlines;
    public int Shadows;
    public int Particles;
    /// <summary>
    /// Render zeroes this and does not fill it in, so a count written before Render is lost.
    /// </summary>
    public int Labels;
    public int UiElements;
    /// <summary>Vertices sent through the 3D shaders (outlines included).</summary>
    public int Vertices;
}

/// <summary>
/// Draws the world's 3D scene from a <see cref="ViewCamera"/>: opaque surfaces batched by mesh and
/// material (groups of equal ones drawn instanced in one call), outlines, round ground shadows,
/// transparent surfaces back to front, then billboard particles. All per-frame lists are kept between
/// frames, so a steady scene allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>From this many equal surfaces on, a group is drawn with one instanced call.</summary>
    public const int DefaultInstanceThreshold = 3;

    /// <summary>Groups this big or bigger are drawn instanced (int.MaxValue turns instancing off, for comparisons).</summary>
    public int InstanceThreshold { get; set; } = DefaultInstanceThreshold;
    /// <summary>
    /// Handed to Rlgl.SetCullFace. Render works with CullFront, switches to CullBack for the
    /// outline hulls, and leaves CullBack set when it ends.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Surfaces that share a mesh and a look, so the shader is set once for all of them. Batches
    /// are reused from frame to frame, which keeps their transform arrays at the size they have
    /// grown to.
    /// </summary>
    sealed class Batch
    {
        public int Slot;
        public EColor Color;
        public EColor Emissive;
        public bool Unlit;
        public bool Edge;
        /// <summary>
        /// Already transposed for raylib. Just the first Count entries belong to this frame.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>
        /// Sum of the approximate world heights of the surfaces' tops; OrderBatches divides it by
        /// Count to get the average.
        /// </summary>
        public float TopSum;
    }

    /// <summary>
    /// Record equality compares all five values exactly, so two surfaces of one mesh that differ
    /// only in emissive colour land in separate batches.
    /// </summary>
    readonly record struct BatchKey(int Slot, EColor Color, EColor Emissive, bool Unlit, bool Edge);

    struct Transparent
    {
        public int Slot;
        public Matrix4x4 Transform;
        public EColor Color;
        public EColor Emissive;
        public bool Unlit;
        /// <summary>
        /// Distance along the view to the object's origin, not to its nearest point; it decides the
        /// drawing order.
        /// </summary>
        public float Depth;
    }

    struct Outlined
    {
        public int Slot;
        public Matrix4x4 Transform;
    }

    /// <summary>
    /// A round ground shadow, already widened and faded for the object's height.
    /// </summary>
    struct Blob
    {
        public Vector3 Center;
        public float Radius;
        public float Alpha;
    }

    readonly GpuMeshes meshes = new();
    // Four lit programs: per object or instanced, with or without vertex colours (most surfaces have none,
    // and leaving the colour out saves its interpolation on every pixel).
    readonly LitShader lit, litColored;
    readonly LitShader instanced, instancedColored;
    readonly Shader outlineShader, instancedOutlineShader;
    readonly int outlineWidthLoc, instancedOutlineWidthLoc;
    RMaterial outlineMaterial, instancedOutlineMaterial;
    /// <summary>
    /// Scratch space that packs the transforms of one outline run into a plain array, as the
    /// instanced call needs.
    /// </summary>
    Matrix4x4[] runTransforms = new Matrix4x4[16];
    readonly Texture2D softDot;

    /// <summary>
    /// Maps a look to its index in batches. It is cleared each frame because those indices are
    /// handed out afresh.
    /// </summary>
    readonly Dictionary<BatchKey, int> batchIndex = new();
    readonly List<Batch> batches = new();
    /// <summary>
    /// How many entries of batches are in use this frame; the list itself can be longer, since
    /// spare batches are kept.
    /// </summary>
    int batchCount;
    /// <summary>
    /// Indices into batches in drawing order. Sorting these with orderKeys leaves the batches in
    /// place, so the indices in batchIndex stay right.
    /// </summary>
    int[] drawOrder = new int[32];
    float[] orderKeys = new float[32];
    Transparent[] transparents = new Transparent[32];
    int transparentCount;
    Outlined[] outlines = new Outlined[32];
    int outlineCount;
    Blob[] blobs = new Blob[32];
    int blobCount;
    int[] outlineKeys = new int[32];
    float[] transparentKeys = new float[32];

    /// <summary>
    /// Loads shaders, materials and a texture, so raylib's window and its OpenGL context must exist
    /// first.
    /// </summary>
    public SceneRenderer()
    {
        lit = new LitShader(instancedShader: false, vertexColor: false);
        litColored = new LitShader(instancedShader: false, vertexColor: true);
        instanced = new LitShader(instancedShader: true, vertexColor: false);
        instancedColored = new LitShader(instancedShader: true, vertexColor: true);
        if (!lit.IsValid || !litColored.IsValid || !instanced.IsValid || !instancedColored.IsValid)
            Log.Error("renderer: a lit shader did not compile (see raylib's messages above); surfaces draw unlit");
        outlineShader = LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        outlineWidthLoc = GetShaderLocation(outlineShader, "outlineWidth");
        outlineMaterial = LoadMaterialDefault();
        outlineMaterial.Shader = outlineShader;
        instancedOutlineShader = LoadShaderFromMemory(Shaders.InstancedOutlineVertex, Shaders.OutlineFragment);
        // DrawMeshInstanced takes the attribute for the per-instance matrices from this slot.
        // Without the assignment the instances would not get their transforms.
        instancedOutlineShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instancedOutlineShader, "instanceTransform");
        instancedOutlineWidthLoc = GetShaderLocation(instancedOutlineShader, "outlineWidth");
        instancedOutlineMaterial = LoadMaterialDefault();
        instancedOutlineMaterial.Shader = instancedOutlineShader;
        softDot = MakeSoftDot(64);
    }

    public RenderStats Stats;
    /// <summary>Outlines and round shadows can be left out (lower detail, and timing them apart).</summary>
    public bool DrawOutlinesEnabled { get; set; } = true;
    /// <summary>
    /// Hull queues a second mesh for each outlined renderer, transparent ones too. Shaded sets the
    /// Edge flag on opaque batches instead, and transparent surfaces then get no rim.
    /// </summary>
    public OutlineStyle OutlineStyle { get; set; } = OutlineStyle.Hull;
    /// <summary>Which outlines are drawn at all (the graphics setting): every one, the characters' only, none.</summary>
    public OutlineDetail OutlineDetail { get; set; } = OutlineDetail.Full;
    public bool DrawShadowsEnabled { get; set; } = true;

    /// <summary>The 3D part of a frame: call between BeginDrawing and EndDrawing.</summary>
    public void Render(RenderScene scene, in ViewCamera cam, List<ParticleSprite>? particles = null)
    {
        // Must come before Gather, which already counts renderers.
        Stats = default;
        Gather(scene, cam);
        var light = scene.light;

        // rlgl holds back 2D vertices until a flush. Drawing them now keeps them from coming out
        // under the 3D matrices and depth test set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row, while raylib expects it in the last
        // column, so matrices are transposed before they are handed over. The object transforms
        // are transposed in the same way in Gather and AddToBatch.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The mirrored view shows outward faces with the winding OpenGL calls back-facing.
        Rlgl.SetCullFace(CullFront);

        // Uniforms belong to a program, so all four need the light and the eye position before
        // anything is drawn.
        lit.SetFrame(light, cam.Position);
        litColored.SetFrame(light, cam.Position);
        instanced.SetFrame(light, cam.Position);
        instancedColored.SetFrame(light, cam.Position);

        OrderBatches();
        DrawOpaque();
        // This switch gates the hull pass alone. Shaded rims are part of the opaque batches and
        // have been drawn by now.
        if (DrawOutlinesEnabled) DrawOutlines(light);
        Rlgl.SetCullFace(CullFront);
        // Blended passes follow the opaque ones, whose depth they are tested against. Shadows go
        // first so that transparent surfaces and particles blend over them.
        if (DrawShadowsEnabled) DrawBlobs(light);
        DrawTransparent();
        if (particles != null && particles.Count > 0) DrawParticles(particles, cam);

        // Flushes while the 3D matrices are still loaded. After that the pushed projection
        // returns, but the model-view matrix becomes identity rather than what the caller had.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Fills the frame's lists from the scene. One renderer can add to several: its surface goes to
    /// a batch or to the transparents, and it may also add an outline and a shadow.
    /// </summary>
    void Gather(RenderScene scene, in ViewCamera cam)
    {
        for (int i = 0; i < batchCount; i++) batches[i].Count = 0;
        batchIndex.Clear();
        batchCount = 0;
        transparentCount = outlineCount = blobCount = 0;
        var light = scene.light;

        var list = scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh == null || !r.visible) continue;
            int slot = meshes.SlotOf(mesh);
            // A negative slot means there is no mesh to draw, so the renderer is passed over
            // before it is counted.
            if (slot < 0) continue;
            var m = r.transform.localToWorld;
            // Needs the box in world space, which is worked out just for flagged renderers. A
            // bounding sphere of radius 1.5 at depth 4 reaches in to 2.5, inside the limit of 3,
            // so the piece is dropped along with its outline and shadow.
            if (r.hideNearCamera && NearCamera.Hides(cam, mesh.bounds.Transformed(m))) continue;
            Stats.Renderers++;
            var mat = r.DrawMaterial;
            bool outlined = r.outline && OutlineDetail switch
            {
                OutlineDetail.Full => true,
                OutlineDetail.CharactersOnly => IsCharacter(r, scene.characterTags),
                _ => false,
            };
            if (mat.IsTransparent)
            {
                // Transparent surfaces are kept one by one rather than batched, because they must
                // be drawn in order of depth.
                if (transparentCount == transparents.Length) Array.Resize(ref transparents, transparents.Length * 2);
                transparents[transparentCount++] = new Transparent
                {
                    Slot = slot,
                    Transform = Matrix4x4.Transpose(m),
                    Color = mat.color,
                    Emissive = mat.emissive,
                    Unlit = mat.unlit,
                    Depth = cam.Depth(m.Translation),
                };
            }
            else AddToBatch(slot, mat, m, mesh.bounds.max.Y, outlined && OutlineStyle == OutlineStyle.Shaded);

            if (outlined && OutlineStyle == OutlineStyle.Hull)
            {
                if (outlineCount == outlines.Length) Array.Resize(ref outlines, outlines.Length * 2);
                outlines[outlineCount++] = new Outlined { Slot = slot, Transform = Matrix4x4.Transpose(m) };
            }
            if (r.castShadow) AddBlob(r, mesh, m, light);
        }
    }

    /// <summary>
    /// Adds one surface to the batch for its look, opening the batch on first use. The top is the
    /// mesh's highest local Y, before the transform.
    /// </summary>
    void AddToBatch(int slot, Material mat, in Matrix4x4 m, float top, bool edge)
    {
        var key = new BatchKey(slot, mat.color, mat.emissive, mat.unlit, edge);
        if (!batchIndex.TryGetValue(key, out int bi))
        {
            bi = batchCount++;
            // A Batch is allocated only when more are needed than in any frame before. If one
            // frame used 12 and the next needs 9, the first 9 are reused, which is why their
            // fields are all set again here.
            if (bi == batches.Count) batches.Add(new Batch());
            var nb = batches[bi];
            nb.Slot = slot;
            nb.Color = mat.color;
            nb.Emissive = mat.emissive;
            nb.Unlit = mat.unlit;
            nb.Edge = edge;
            nb.Count = 0;
            nb.TopSum = 0;
            batchIndex[key] = bi;
        }
        var b = batches[bi];
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        b.Transforms[b.Count++] = Matrix4x4.Transpose(m);
        // World height of the top: the object's Y plus the scaled local top. At Y 0.5 with top 0.5
        // and scale 2 that gives 1.5. Tilt is ignored, which is acceptable because the value
        // affects drawing order and not the picture.
        b.TopSum += m.M42 + top * MathF.Abs(m.M22);
    }

    /// <summary>
    /// Tall groups first, the floor last: seen from above, high surfaces cover low ones, so the depth
    /// test throws away most of the floor's pixels before they are shaded (a software rasteriser pays
    /// for every shaded pixel).
    /// </summary>
    void OrderBatches()
    {
        if (drawOrder.Length < batchCount)
        {
            // The old contents are not copied, since both arrays are refilled below. Sizing to the
            // whole list leaves room for the spare batches too.
            drawOrder = new int[batches.Count];
            orderKeys = new float[batches.Count];
        }
        for (int i = 0; i < batchCount; i++)
        {
            drawOrder[i] = i;
            // Negated because Array.Sort is ascending: average tops of 2 and 0 become -2 and 0, so
            // the tall group comes first. Count is at least 1, as a batch is opened only to
            // receive a surface.
            orderKeys[i] = -batches[i].TopSum / batches[i].Count;
        }
        Array.Sort(orderKeys, drawOrder, 0, batchCount);
    }

    void AddBlob(MeshRenderer r, Mesh mesh, in Matrix4x4 m, Light light)
    {
        var wb = mesh.bounds.Transformed(m);
        // A radius set on the renderer wins. Otherwise it is a little over half the longer ground
        // side, so a box 1 unit wide gets 0.55.
        float radius = r.shadowRadius > 0 ? r.shadowRadius : MathF.Max(wb.size.X, wb.size.Z) * 0.55f;
        // Gap between the object's underside and the ground; an object sunk into the ground counts
        // as standing on it.
        float height = MathF.Max(0, wb.min.Y - light.groundHeight);
        // Lifted objects cast a wider, fainter shadow, so a jump or a bounce reads from above.
        float fade = Math.Clamp(1f - height / 3f, 0.25f, 1f);
        if (blobCount == blobs.Length) Array.Resize(ref blobs, blobs.Length * 2);
        // At a height of 1.5 the alpha is halved and the radius grows by 18%. From 2.25 up the
        // fade stays at a quarter, while the radius keeps growing.
        blobs[blobCount++] = new Blob
        {
            Center = new Vector3(wb.center.X, light.groundHeight, wb.center.Z),
            Radius = radius * (1f + height * 0.12f),
            Alpha = light.shadowStrength * fade,
        };
    }

    void DrawOpaque()
    {
        for (int j = 0; j < batchCount; j++)
        {
            var b = batches[drawOrder[j]];
            var mesh = meshes[b.Slot];
            // Below the threshold the same surfaces are drawn one call at a time with the plain
            // program. The choice of program must match the call, because the two kinds take the
            // object's matrix from different inputs.
            if (b.Count >= InstanceThreshold)
            {
                var shader = meshes.HasColors(b.Slot) ? instancedColored : instanced;
                shader.SetSurface(b.Color, b.Emissive, b.Unlit, b.Edge);
                DrawMeshInstanced(mesh, shader.Material, b.Transforms, b.Count);
                Stats.Vertices += mesh.VertexCount * b.Count;
                Stats.DrawCalls++;
                Stats.InstancedBatches++;
                Stats.InstancedObjects += b.Count;
            }
            else
            {
                var shader = meshes.HasColors(b.Slot) ? litColored : lit;
                shader.SetSurface(b.Color, b.Emissive, b.Unlit, b.Edge);
                for (int k = 0; k < b.Count; k++)
                {
                    DrawMesh(mesh, shader.Material, b.Transforms[k]);
                    Stats.Vertices += mesh.VertexCount;
                    Stats.DrawCalls++;
                }
            }
        }
    }

    /// <summary>The renderer belongs to a character: it or an object above it carries one of the game's character tags.</summary>
    static bool IsCharacter(MeshRenderer r, HashSet<string> characterTags)
    {
        // Without tags nothing can match, so the walk up the parents is spared.
        if (characterTags.Count == 0) return false;
        for (var t = r.transform; t != null; t = t.parent)
            if (characterTags.Contains(t.gameObject.tag)) return true;
        return false;
    }

    void DrawOutlines(Light light)
    {
        if (outlineCount == 0) return;
        // Show only the far side of the grown hull.
        Rlgl.SetCullFace(CullBack);
        var color = ToRaylib(light.outlineColor);
        // Both materials are set because one frame can hold runs on either side of the instancing
        // threshold.
        outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        instancedOutlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        float width = light.outlineWidth;
        SetShaderValue(outlineShader, outlineWidthLoc, width, ShaderUniformDataType.Float);
        SetShaderValue(instancedOutlineShader, instancedOutlineWidthLoc, width, ShaderUniformDataType.Float);
        // Equal meshes (all the bombs, a crowd of one enemy kind) go out in one instanced call.
        if (outlineKeys.Length < outlineCount) outlineKeys = new int[outlines.Length];
        for (int i = 0; i < outlineCount; i++) outlineKeys[i] = outlines[i].Slot;
        // Sorting by a key array (not a comparer) keeps the frame free of allocations.
        Array.Sort(outlineKeys, outlines, 0, outlineCount);
        // Walks runs of equal slots: for sorted slots 4, 4, 4, 7 and a threshold of 3, the first
        // run is one instanced call and the last mesh is drawn alone. The step to the next run is
        // the assignment at the end of the body.
        for (int i = 0; i < outlineCount;)
        {
            int slot = outlines[i].Slot, j = i;
            while (j < outlineCount && outlines[j].Slot == slot) j++;
            int run = j - i;
            if (run >= InstanceThreshold)
            {
                // The old contents are dropped, since the run is copied in from the start.
                if (runTransforms.Length < run) runTransforms = new Matrix4x4[Math.Max(run, runTransforms.Length * 2)];
                for (int k = 0; k < run; k++) runTransforms[k] = outlines[i + k].Transform;
                var hull = meshes.Hull(slot);
                DrawMeshInstanced(hull, instancedOutlineMaterial, runTransforms, run);
                Stats.Vertices += hull.VertexCount * run;
                Stats.DrawCalls++;
            }
            else
            {
                var hull = meshes.Hull(slot);
                for (int k = i; k < j; k++)
                {
                    DrawMesh(hull, outlineMaterial, outlines[k].Transform);
                    Stats.Vertices += hull.VertexCount;
                    Stats.DrawCalls++;
                }
            }
            i = j;
        }
        // Counts outlined shapes, not the calls they took.
        Stats.Outlines = outlineCount;
    }

    void DrawBlobs(Light light)
    {
        if (blobCount == 0) return;
        // Depth mask and culling apply when a batch is flushed, not when its vertices are queued.
        // So pending vertices go out before the state changes, and the quads go out before it is
        // put back.
        Rlgl.DrawRenderBatchActive();
        // Shadows are still tested against depth, so walls and objects in front cover them, but
        // they write none and cannot hide what is blended later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < blobCount; i++)
        {
            var b = blobs[i];
            // A hair above the ground so the floor does not hide it.
            float y = b.Center.Y + 0.015f;
            float r = b.Radius;
            // The texture is white, so black vertices leave just its soft alpha, scaled by the
            // blob's own. The clamp keeps the byte cast in range.
            Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(b.Alpha, 0, 1) * 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.Center.X - r, y, b.Center.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.Center.X - r, y, b.Center.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.Center.X + r, y, b.Center.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.Center.X + r, y, b.Center.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.Shadows = blobCount;
        // Counted as one call however many shadows there are.
        Stats.DrawCalls++;
    }

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        if (transparentKeys.Length < transparentCount) transparentKeys = new float[transparents.Length];
        // Negated so that the farthest sorts first: depths 5 and 12 give -5 and -12, and the one
        // at 12 is drawn before the one at 5.
        for (int i = 0; i < transparentCount; i++) transparentKeys[i] = -transparents[i].Depth;
        Array.Sort(transparentKeys, transparents, 0, transparentCount);
        // The surfaces are sorted by their origins, so large ones may still overlap out of order.
        // Without depth writes the earlier one does not cut pieces out of the later one.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var t = ref transparents[i];
            var shader = meshes.HasColors(t.Slot) ? litColored : lit;
            shader.SetSurface(t.Color, t.Emissive, t.Unlit, false);
            DrawMesh(meshes[t.Slot], shader.Material, t.Transform);
            Stats.Vertices += meshes[t.Slot].VertexCount;
            Stats.DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        Stats.Transparent = transparentCount;
    }

    /// <summary>
    /// Builds a quad for each particle from the camera's right and up vectors, which turns it to
    /// face the view. Particles are drawn in list order, unsorted, and all share the soft dot
    /// texture.
    /// </summary>
    void DrawParticles(List<ParticleSprite> source, in ViewCamera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        var right = cam.Right;
        var up = cam.Up;
        int n = 0;
        foreach (var p in source)
        {
            float h = p.Size * 0.5f;
            var rx = right * h;
            var uy = up * h;
            var c = p.Color.ToBytes();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var a = p.Position - rx - uy;
            var b = p.Position - rx + uy;
            var d = p.Position + rx + uy;
            var e = p.Position + rx - uy;
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            n++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.Particles = n;
        if (n > 0) Stats.DrawCalls++;
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim: shadows and particles.</summary>
    static Texture2D MakeSoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1. For size 64 the outermost centres lie
                // at about ±0.984, so the disc is symmetric and just touches the sides.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp(1 - d, 0, 1);
                // Smoothstep, flat at both ends: full alpha at the centre, half at half the
                // radius, and zero from the rim out, which leaves the square's corners clear.
                float a = t * t * (3 - 2 * t);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255);
            }
        // The image points straight at the managed array, so the array must stay pinned until
        // raylib has uploaded it. raylib did not allocate that memory, so the image must not be
        // unloaded.
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    internal static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Frees GPU objects, so it must run while the window's context still exists. The renderer
    /// cannot draw afterwards.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
        litColored.Dispose();
        instanced.Dispose();
        instancedColored.Dispose();
        UnloadShader(outlineShader);
        UnloadShader(instancedOutlineShader);
        UnloadTexture(softDot);
    }

    /// <summary>One of the two lit shaders (per-object and instanced) with its uniform slots.</summary>
    sealed class LitShader : IDisposable
    {
        readonly Shader shader;
        readonly int edgeLoc, edgeColorLoc;
        readonly int emissiveLoc, unlitLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, viewPosLoc, rimLoc, fillDirLoc, fillColorLoc;
        /// <summary>
        /// These three remember what the program's uniforms hold. They start at -1, outside the
        /// values normally used, so the first SetSurface uploads them all.
        /// </summary>
        EColor lastEmissive = new(-1, -1, -1);
        float lastUnlit = -1;
        float lastEdge = -1;
        public RMaterial Material;

        public LitShader(bool instancedShader, bool vertexColor)
        {
            shader = LoadShaderFromMemory(Shaders.LitVertex(instancedShader, vertexColor), Shaders.LitFragment(vertexColor));
            if (instancedShader)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            // A name the compiled program does not use gives location -1, and OpenGL ignores
            // writes to it.
            emissiveLoc = GetShaderLocation(shader, "emissive");
            unlitLoc = GetShaderLocation(shader, "unlit");
            lightDirLoc = GetShaderLocation(shader, "toLight");
            lightColorLoc = GetShaderLocation(shader, "lightColor");
            skyLoc = GetShaderLocation(shader, "ambientSky");
            groundLoc = GetShaderLocation(shader, "ambientGround");
            viewPosLoc = GetShaderLocation(shader, "viewPos");
            rimLoc = GetShaderLocation(shader, "rimStrength");
            fillDirLoc = GetShaderLocation(shader, "toFill");
            fillColorLoc = GetShaderLocation(shader, "fillColor");
            edgeLoc = GetShaderLocation(shader, "edgeAmount");
            edgeColorLoc = GetShaderLocation(shader, "edgeColor");
            Material = LoadMaterialDefault();
            Material.Shader = shader;
        }

        public bool IsValid => IsShaderValid(shader);

        public void SetFrame(Light light, Vector3 viewPos)
        {
            // The shader wants the direction towards the light, so a light shining down (0, -1, 0)
            // is passed as (0, 1, 0).
            SetShaderValue(shader, lightDirLoc, -light.NormalizedDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightColorLoc, Rgb(light.color) * light.intensity, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, skyLoc, Rgb(light.ambientSky), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, groundLoc, Rgb(light.ambientGround), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, rimLoc, light.rimStrength, ShaderUniformDataType.Float);
            SetShaderValue(shader, fillDirLoc, -light.NormalizedFillDirection, ShaderUniformDataType.Vec3);
            // A negative fill intensity counts as zero, so the fill light cannot take light away.
            SetShaderValue(shader, fillColorLoc, Rgb(light.fillColor) * Math.Max(light.fillIntensity, 0f), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, edgeColorLoc, Rgb(light.outlineColor), ShaderUniformDataType.Vec3);
        }

        /// <summary>
        /// Call before each change of look; uniforms stay in the program, so unchanged ones are not
        /// sent again. Code that sets these uniforms elsewhere must also update the remembered
        /// values, or a needed upload would be skipped.
        /// </summary>
        public void SetSurface(EColor color, EColor emissive, bool unlit, bool edge)
        {
            float e = edge ? 1f : 0f;
            if (e != lastEdge)
            {
                SetShaderValue(shader, edgeLoc, e, ShaderUniformDataType.Float);
                lastEdge = e;
            }
            // Not cached like the others: this only writes to the material, and raylib sends the
            // colour with each draw.
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
            if (emissive != lastEmissive)
            {
                // Alpha acts as the strength of the glow: at 0.5 the emissive colour is halved.
                SetShaderValue(shader, emissiveLoc, Rgb(emissive) * emissive.a, ShaderUniformDataType.Vec3);
                lastEmissive = emissive;
            }
            float u = unlit ? 1f : 0f;
            if (u != lastUnlit)
            {
                SetShaderValue(shader, unlitLoc, u, ShaderUniformDataType.Float);
                lastUnlit = u;
            }
        }

        static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

        public void Dispose() => UnloadShader(shader);
    }
}

/// <summary>How outlined shapes get their dark rim.</summary>
public enum OutlineStyle
{
    /// <summary>A second, grown copy of the mesh behind it: a true silhouette line (one more draw per shape).</summary>
    Hull,
    /// <summary>Darkened where the surface turns away from the eye, in the same draw: free, softer.</summary>
    Shaded,
}

/// <summary>A live particle as the renderer draws it: a camera-facing soft dot.</summary>
public readonly record struct ParticleSprite(Vector3 Position, float Size, EColor Color);
