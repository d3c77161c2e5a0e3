using System.Diagnostics;
using System.Numerics;
using System.Text;
using Fusemaze.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// The two text faces (regular and bold): DejaVu Sans shipped in the content (content/fonts, its licence
/// beside it), so every machine draws the same letters; fontconfig's match when the shipped file is missing,
/// and raylib's built-in font when there is neither. Text is drawn from a reused UTF-8 buffer, so
/// drawing a label allocates nothing.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    /// <summary>Glyphs are rasterised this big and mipmapped, so small and large text both stay smooth.</summary>
    const int BaseSize = 72;
    const string ExtraGlyphs = "→←↑↓•…×✓€–—‘’“”√∞ŒœŸ";

    readonly Font regular;
    readonly Font bold;
    readonly bool ownRegular, ownBold;
    readonly RimShader rimShader = new();
    byte[] utf8 = new byte[256];

    /// <summary>Rasterised faces waiting for their texture: the CPU half of loading, done ahead on a worker.</summary>
    sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public required string File;
    }

    // Room round each glyph in the atlas: the rim shader reads this far beside a glyph without reaching its
    // neighbour (glyphs sit two paddings apart). 7 is the most that keeps the atlases at 1024×1024.
    const int Padding = 7;
    static readonly object PrepareGate = new();
    static Task<(Prepared? regular, Prepared? bold)>? preparing;

    /// <summary>
    /// Start rasterising both faces on a worker (it needs no window), so the window's first frame does not
    /// wait for it: about 200 ms of a start on a software renderer. The constructor takes the result.
    /// </summary>
    public static void PrepareInBackground()
    {
        RaylibLog.Install();
        lock (PrepareGate)
            preparing ??= Task.Run(static () =>
            {
                var codepoints = Codepoints();
                return (Rasterise("DejaVuSans.ttf", "DejaVu Sans", codepoints), Rasterise("DejaVuSans-Bold.ttf", "DejaVu Sans:bold", codepoints));
            });
    }

    public Fonts()
    {
        PrepareInBackground();
        Task<(Prepared?, Prepared?)> task;
        lock (PrepareGate)
        {
            task = preparing!;
            // A second renderer of the process (tests, benchmarks) rasterises afresh.
            preparing = null;
        }
        var (r, b) = task.GetAwaiter().GetResult();
        (regular, ownRegular) = Upload(r, "DejaVu Sans");
        (bold, ownBold) = Upload(b, "DejaVu Sans:bold");
    }

    public bool HasTrueType => ownRegular || ownBold;

    /// <summary>Rims through the shader when it compiled (off: eight copies, to compare the two).</summary>
    internal bool UseRimShader { get; set; } = true;
    internal bool RimShaderCompiled => rimShader.IsValid;

    public Font Get(bool isBold) => isBold ? bold : regular;

    static readonly HashSet<int> Rasterised = [.. Codepoints()];

    /// <summary>Whether every letter of a text is in the faces' atlases (others draw as a box).</summary>
    internal static bool Covers(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value != '\n' && !Rasterised.Contains(r.Value)) return false;
        return true;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var r in ExtraGlyphs.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    /// <summary>The shipped face (or fontconfig's match) rasterised into a mipmapped atlas image: CPU only, any thread.</summary>
    static Prepared? Rasterise(string shipped, string pattern, int[] codepoints)
    {
        string? file = Path.Combine(ShippedFolder, shipped);
        if (!File.Exists(file)) file = FindFontFile(pattern);
        if (file == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font {file}: {e.Message}");
            return null;
        }
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            // The mipmaps too: made on the GPU they cost a software renderer over 100 ms of the window's start.
            ImageMipmaps(ref atlas);
            return new Prepared { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, File = file };
        }
    }

    /// <summary>The atlas becomes the font's mipmapped texture (main thread, with the window's context).</summary>
    static (Font font, bool own) Upload(Prepared? p, string pattern)
    {
        if (p != null && p.Atlas.Width > 0)
        {
            var f = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = p.Count,
                GlyphPadding = Padding,
                Glyphs = p.Glyphs,
                Recs = p.Recs,
                Texture = LoadTextureFromImage(p.Atlas),
            };
            UnloadImage(p.Atlas);
            if (IsFontValid(f) && f.Texture.Id != 0)
            {
                if (f.Texture.Mipmaps <= 1) GenTextureMipmaps(ref f.Texture);
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                Log.Info($"font '{pattern}': {p.File}");
                return (f, true);
            }
            UnloadFont(f);
        }
        Log.Warning($"no TrueType font for '{pattern}' (neither the shipped one in {ShippedFolder} nor fontconfig's); using raylib's built-in font");
        return (GetFontDefault(), false);
    }

    /// <summary>The folder of the shipped fonts, beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>fontconfig's best file for a pattern, or null. Run with an argument list, never through a shell.</summary>
    internal static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            bool usable = p.ExitCode == 0 && output.Length > 0 && File.Exists(output) &&
                (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Spacing between letters for a size (raylib adds it after every glyph).</summary>
    public static float Spacing(float size) => size * 0.02f;

    int Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return n;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold)
    {
        Encode(text);
        fixed (byte* p = utf8) return MeasureTextEx(Get(isBold), (sbyte*)p, size, Spacing(size));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool isBold, RColor color)
    {
        rimShader.End();
        Encode(text);
        fixed (byte* p = utf8) DrawTextEx(Get(isBold), (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>Text with a dark rim, then the text on top.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool isBold, RColor color, RColor rim, float width)
    {
        DrawRim(text, topLeft, size, isBold, rim, width);
        Draw(text, topLeft, size, isBold, color);
    }

    /// <summary>
    /// The rim alone. It is one pass of <see cref="RimShader"/> (eight looks round each pixel, composited as
    /// eight blended copies would be), which stays on for the rims that follow until other text or <see cref="EndRims"/>;
    /// a rim wider than the atlas's padding would reach the next glyph, so that one is drawn as eight shifted copies.
    /// </summary>
    public void DrawRim(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool isBold, RColor rim, float width)
    {
        if (width <= 0.25f || rim.A == 0) return;
        Encode(text);
        var font = Get(isBold);
        float sp = Spacing(size);
        float texels = width * font.BaseSize / size;
        fixed (byte* p = utf8)
        {
            if (UseRimShader && rimShader.IsValid && texels <= font.GlyphPadding && font.Texture.Width > 0)
            {
                rimShader.Use(new Vector2(texels / font.Texture.Width, texels / font.Texture.Height));
                DrawTextEx(font, (sbyte*)p, topLeft, size, sp, rim);
                return;
            }
            rimShader.End();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * width;
                DrawTextEx(font, (sbyte*)p, topLeft + o, size, sp, rim);
            }
        }
    }

    /// <summary>Back to raylib's own shader after a run of rims (anything else drawn needs it).</summary>
    public void EndRims() => rimShader.End();

    public void Dispose()
    {
        rimShader.Dispose();
        if (ownRegular) UnloadFont(regular);
        if (ownBold) UnloadFont(bold);
    }
}

/// <summary>
/// Draws a glyph quad as the rim round its letter: each pixel looks at the glyph's coverage in the eight
/// directions a rim used to be drawn in and takes what those eight blended copies would have covered,
/// 1 − Π(1 − a). One draw instead of eight, and the same picture.
/// </summary>
sealed class RimShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The eight looks run as a loop over a count the program sets (always 8): a loop the compiler cannot
    // unroll keeps one copy of the mipmapped texture fetch, and a software rasteriser compiles that copy
    // at the first frame that draws a rim, on the start's critical path (unrolled, it made the first frame about 250 ms later).
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 rimStep;
        uniform int rimTaps;
        out vec4 finalColor;
        const vec2 dirs[8] = vec2[8](vec2(1.0, 0.0), vec2(0.70710678, 0.70710678), vec2(0.0, 1.0), vec2(-0.70710678, 0.70710678),
            vec2(-1.0, 0.0), vec2(-0.70710678, -0.70710678), vec2(0.0, -1.0), vec2(0.70710678, -0.70710678));
        void main() {
            vec4 c = fragColor * colDiffuse;
            float keep = 1.0;
            for (int i = 0; i < rimTaps; i++)
                keep *= 1.0 - c.a * texture(texture0, fragTexCoord + rimStep * dirs[i]).a;
            finalColor = vec4(c.rgb, 1.0 - keep);
        }
        """;

    readonly Shader shader;
    readonly int stepLoc;
    Vector2 lastStep = new(-1, -1);
    bool active;

    public RimShader()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        stepLoc = GetShaderLocation(shader, "rimStep");
        SetShaderValue(shader, GetShaderLocation(shader, "rimTaps"), 8, ShaderUniformDataType.Int);
        if (!IsValid) Log.Warning("text: the rim shader did not compile; rims are drawn as eight copies");
    }

    public bool IsValid => IsShaderValid(shader) && stepLoc >= 0;

    /// <summary>Draw what follows as rims <paramref name="step"/> (texture coordinates) wide.</summary>
    public void Use(Vector2 step)
    {
        // raylib flushes its batch when the shader changes; a new width must wait for the rims queued before it.
        if (!active)
        {
            BeginShaderMode(shader);
            active = true;
        }
        if (step != lastStep)
        {
            Rlgl.DrawRenderBatchActive();
            SetShaderValue(shader, stepLoc, step, ShaderUniformDataType.Vec2);
            lastStep = step;
        }
    }

    public void End()
    {
        if (!active) return;
        EndShaderMode();
        active = false;
    }

    public void Dispose() => UnloadShader(shader);
}
