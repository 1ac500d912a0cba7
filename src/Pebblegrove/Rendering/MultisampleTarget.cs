/*
 * Builds a multisampled colour and depth framebuffer in TryCreate, which returns null off Linux,
 * when a GL function can't be found, when fewer than two samples are to be had or when the
 * framebuffer is incomplete. The caller draws into it through AsRenderTexture, then copies the
 * picture out with ResolveInto or ResolveToWindow, and at last disposes it. The table of GL
 * functions is looked up once and shared, while the framebuffer and its two renderbuffers belong
 * to their instance. The GL calls need the window's context to be current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblegrove.Rendering;

/// <summary>
/// An off-screen target with multisampling, as the window has, so a screenshot's edges are as smooth as
/// the window's. raylib's render textures have none: this builds the framebuffer with OpenGL itself and
/// resolves it into a plain render texture. Null where the driver can't (the shot is then drawn plain).
/// </summary>
public sealed unsafe partial class MultisampleTarget : IDisposable
{
    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlDepth24 = 0x81A6;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;
    private const int GlMaxSamples = 0x8D57;

    private static Gl? _gl;
    /// <summary>
    /// Set on the first lookup whatever its outcome, so a null _gl together with true here means it
    /// failed and isn't tried again.
    /// </summary>
    private static bool _looked;

    private readonly Gl _f;
    /// <summary>
    /// The three GL names are owned by this instance; 0 means not created or already deleted, which
    /// Dispose relies on.
    /// </summary>
    private uint _fbo;
    private uint _color;
    private uint _depth;

    private MultisampleTarget(Gl f, int width, int height)
    {
        _f = f;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>What raylib's texture mode needs to draw into it: the framebuffer and its size.</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = _fbo,
        Texture = new Texture2D { Width = Width, Height = Height },
    };

    public static MultisampleTarget? TryCreate(int width, int height, int samples)
    {
        var f = Functions();
        if (f == null) return null;
        // Starts at 0, so a query that writes nothing ends in the null return below.
        int max = 0;
        f.GetIntegerv(GlMaxSamples, &max);
        // The request is cut to the driver's limit: 8 asked with a limit of 4 gives 4. A result of
        // 0 or 1 would smooth nothing, so no target is built.
        samples = Math.Min(samples, max);
        if (samples < 2) return null;

        // raylib queues its geometry; what is pending is drawn now, while the framebuffer it was
        // meant for is still bound.
        Rlgl.DrawRenderBatchActive();
        var t = new MultisampleTarget(f, width, height);
        uint id;
        f.GenFramebuffers(1, &id);
        // Each name is stored as soon as it is generated, so Dispose can free a half-built target;
        // the local id is then reused for the next object.
        t._fbo = id;
        f.BindFramebuffer(GlFramebuffer, id);
        f.GenRenderbuffers(1, &id);
        t._color = id;
        f.BindRenderbuffer(GlRenderbuffer, id);
        f.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        f.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, id);
        f.GenRenderbuffers(1, &id);
        t._depth = id;
        f.BindRenderbuffer(GlRenderbuffer, id);
        // Depth takes the same sample count and size as colour, since attachments with differing
        // sample counts make the framebuffer incomplete.
        f.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlDepth24, width, height);
        f.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, id);
        // The check reads the framebuffer bound at the moment, so it has to come before the
        // bindings go back to 0.
        bool complete = f.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        f.BindRenderbuffer(GlRenderbuffer, 0);
        f.BindFramebuffer(GlFramebuffer, 0);
        if (complete) return t;
        // The driver refused this combination: the three objects are deleted here because the
        // caller gets no instance to dispose.
        t.Dispose();
        return null;
    }

    /// <summary>Resolves the samples into the render texture (same size).</summary>
    public void ResolveInto(RenderTexture2D target)
    {
        // Draws still queued by raylib have to reach the multisampled buffer before it is read, or
        // they would be missing from the copy.
        Rlgl.DrawRenderBatchActive();
        _f.BindFramebuffer(GlReadFramebuffer, _fbo);
        _f.BindFramebuffer(GlDrawFramebuffer, target.Id);
        // Blitting from a multisampled buffer to a plain one merges the samples of each pixel.
        // OpenGL wants equal rectangles for that, so target must have this Width and Height. Only
        // colour is copied, not depth.
        _f.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        // GlFramebuffer sets the read and the draw binding together, so both return to the window.
        _f.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>Resolves the samples into the window's back buffer (same size).</summary>
    public void ResolveToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        _f.BindFramebuffer(GlReadFramebuffer, _fbo);
        // Framebuffer 0 is the window's own.
        _f.BindFramebuffer(GlDrawFramebuffer, 0);
        _f.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        _f.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        uint id;
        // The name goes through a local because GL wants a pointer to it, and the field is zeroed
        // afterwards, so a second Dispose deletes nothing.
        if (_color != 0) { id = _color; _f.DeleteRenderbuffers(1, &id); _color = 0; }
        if (_depth != 0) { id = _depth; _f.DeleteRenderbuffers(1, &id); _depth = 0; }
        if (_fbo != 0) { id = _fbo; _f.DeleteFramebuffers(1, &id); _fbo = 0; }
    }

    private static Gl? Functions()
    {
        if (_looked) return _gl;
        // Marked before the attempt, so the early return and a failed load are remembered as well.
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // Load itself returns null for a missing function; the exceptions caught below come
            // from libGL or its lookup function being absent.
            _gl = Gl.Load();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _gl = null;
        }
        return _gl;
    }

    /// <summary>The few OpenGL 3 calls needed, looked up through GLX as the driver offers them.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

        /// <summary>
        /// All or nothing: the first function not found drops the half-filled table, so a Gl that
        /// is returned has each pointer set and callers needn't check them.
        /// </summary>
        public static Gl? Load()
        {
            var g = new Gl();
            nint p;
            if ((p = Get("glGetIntegerv")) == 0) return null; g.GetIntegerv = (delegate* unmanaged<int, int*, void>)p;
            if ((p = Get("glGenFramebuffers")) == 0) return null; g.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
            if ((p = Get("glDeleteFramebuffers")) == 0) return null; g.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
            if ((p = Get("glBindFramebuffer")) == 0) return null; g.BindFramebuffer = (delegate* unmanaged<int, uint, void>)p;
            if ((p = Get("glGenRenderbuffers")) == 0) return null; g.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
            if ((p = Get("glDeleteRenderbuffers")) == 0) return null; g.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
            if ((p = Get("glBindRenderbuffer")) == 0) return null; g.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)p;
            if ((p = Get("glRenderbufferStorageMultisample")) == 0) return null; g.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p;
            if ((p = Get("glFramebufferRenderbuffer")) == 0) return null; g.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p;
            if ((p = Get("glCheckFramebufferStatus")) == 0) return null; g.CheckFramebufferStatus = (delegate* unmanaged<int, int>)p;
            if ((p = Get("glBlitFramebuffer")) == 0) return null; g.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p;
            return g;
        }

        private static nint Get(string name) => glXGetProcAddressARB(name);
    }

    /// <summary>The current context's GL_RENDERER string ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // Looked up apart from the Gl table, so the name can be read even where the
            // framebuffer functions are missing.
            var getString = (delegate* unmanaged<int, byte*>)glXGetProcAddressARB("glGetString");
            if (getString == null) return null;
            const int GlRenderer = 0x1F01;
            return Marshal.PtrToStringUTF8((nint)getString(GlRenderer));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The library is bound at the first call, and both paths to it check for Linux beforehand, so
    /// other systems don't try to load it.
    /// </summary>
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
