using System.Runtime.InteropServices;
using Fusemaze.Engine.Core;
using Raylib_cs;

namespace Fusemaze.Desktop.Rendering;

/// <summary>
/// Multisampled drawing for the window: the frame is drawn into an offscreen buffer of 2 or 4 samples per
/// pixel and resolved into the window before it is shown. raylib's window offers 4× or nothing, and only
/// when the window is made; this buffer takes any count the driver has, and can be set up once the window
/// exists and the GPU is known (the first start picks the setting from the GPU). OpenGL 3.3 calls of the
/// system's libGL, on the window's current context.
/// </summary>
sealed unsafe class MultisampleTarget : IDisposable
{
    const string GL = "libGL.so.1";
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const uint Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    const uint Complete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamplesParam = 0x8D57, RendererParam = 0x1F01;

    [DllImport(GL)] static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(GL)] static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(GL)] static extern void glBindFramebuffer(uint target, uint id);
    [DllImport(GL)] static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport(GL)] static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(GL)] static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport(GL)] static extern void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);
    [DllImport(GL)] static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
    [DllImport(GL)] static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(GL)] static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(GL)] static extern void glGetIntegerv(uint name, int* value);
    [DllImport(GL)] static extern byte* glGetString(uint name);

    readonly int samples;
    uint fbo, color, depth;
    int width, height;
    bool failed;

    public MultisampleTarget(int samples) => this.samples = samples;

    /// <summary>The GPU's name (GL_RENDERER) on the current context, or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            byte* s = glGetString(RendererParam);
            return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Route this frame's drawing into the buffer (made or remade at the window's size); false when it cannot be had.</summary>
    public bool Begin(int w, int h)
    {
        if (failed || w <= 0 || h <= 0) return false;
        if (fbo == 0 || w != width || h != height)
        {
            Release();
            if (!Create(w, h))
            {
                failed = true;
                Release();
                return false;
            }
        }
        glBindFramebuffer(Framebuffer, fbo);
        return true;
    }

    /// <summary>Draw what raylib still holds, then resolve the samples into the window.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(ReadFramebuffer, fbo);
        glBindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        glBindFramebuffer(Framebuffer, 0);
    }

    bool Create(int w, int h)
    {
        try
        {
            int max;
            glGetIntegerv(MaxSamplesParam, &max);
            int n = Math.Min(samples, Math.Max(max, 1));
            uint id;
            glGenFramebuffers(1, &id); fbo = id;
            glGenRenderbuffers(1, &id); color = id;
            glGenRenderbuffers(1, &id); depth = id;
            glBindRenderbuffer(Renderbuffer, color);
            glRenderbufferStorageMultisample(Renderbuffer, n, Rgba8, w, h);
            glBindRenderbuffer(Renderbuffer, depth);
            glRenderbufferStorageMultisample(Renderbuffer, n, Depth24, w, h);
            glBindRenderbuffer(Renderbuffer, 0);
            glBindFramebuffer(Framebuffer, fbo);
            glFramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
            glFramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
            bool ok = glCheckFramebufferStatus(Framebuffer) == Complete;
            glBindFramebuffer(Framebuffer, 0);
            if (!ok)
            {
                Log.Warning($"graphics: no {samples}x multisampled buffer on this GPU; drawing without antialiasing");
                return false;
            }
            width = w;
            height = h;
            Log.Info($"graphics: {n}x multisampling ({w}x{h})");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"graphics: multisampling unavailable ({e.Message}); drawing without antialiasing");
            return false;
        }
    }

    void Release()
    {
        uint id;
        if (fbo != 0) { id = fbo; glDeleteFramebuffers(1, &id); }
        if (color != 0) { id = color; glDeleteRenderbuffers(1, &id); }
        if (depth != 0) { id = depth; glDeleteRenderbuffers(1, &id); }
        fbo = color = depth = 0;
        width = height = 0;
    }

    public void Dispose() => Release();
}
