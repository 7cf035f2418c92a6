using System.Runtime.InteropServices;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap: multisampled render buffers and the blit that resolves them.
/// Looked up once, after the window made its context current, through the platform's GL loader; where one
/// is missing <see cref="Available"/> stays false and the 3D view is drawn without multisampling.
/// </summary>
internal static unsafe class GlNative
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;
    public const int MaxSamples = 0x8D57;
    /// <summary>Depth tests (raylib's own is less-or-equal).</summary>
    public const int Less = 0x0201, LessOrEqual = 0x0203;

    private static bool _tried;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<void> _finish, _flush;
    private static delegate* unmanaged<int, int*, int, nint*, int, void> _multiDrawElements;

    public static bool Available { get; private set; }

    /// <summary>Finds the functions; call with the window's context current.</summary>
    public static bool Load()
    {
        if (_tried) return Available;
        _tried = true;
        try
        {
            var get = Loader();
            if (get is null) return false;
            nint P(string name) => get(name);
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)P("glBindFramebuffer");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)P("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)P("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)P("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<int, int>)P("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)P("glBlitFramebuffer");
            _getIntegerv = (delegate* unmanaged<int, int*, void>)P("glGetIntegerv");
            _finish = (delegate* unmanaged<void>)P("glFinish");
            _flush = (delegate* unmanaged<void>)P("glFlush");
            _multiDrawElements = (delegate* unmanaged<int, int*, int, nint*, int, void>)P("glMultiDrawElements");
            _depthFunc = (delegate* unmanaged<int, void>)P("glDepthFunc");
            Available = _genFramebuffers != null && _genRenderbuffers != null && _deleteFramebuffers != null && _deleteRenderbuffers != null
                && _bindFramebuffer != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null
                && _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _blitFramebuffer != null && _getIntegerv != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Available = false;
        }
        if (!Available) Console.Error.WriteLine("warning: multisampled render targets are not available here; the 3D view is drawn without anti-aliasing");
        return Available;
    }

    /// <summary>The platform's "address of a GL function" call (GLX on Linux, WGL on Windows, the framework on macOS).</summary>
    private static Func<string, nint>? Loader()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl)) return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var f) && !NativeLibrary.TryGetExport(gl, "glXGetProcAddress", out f)) return null;
            var proc = (delegate* unmanaged<byte*, nint>)f;
            return name => Call(proc, name);
        }
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl)) return null;
            if (!NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var f)) return null;
            var proc = (delegate* unmanaged<byte*, nint>)f;
            return name => Call(proc, name);
        }
        if (OperatingSystem.IsMacOS())
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)) return null;
            return name => NativeLibrary.TryGetExport(gl, name, out var p) ? p : 0;
        }
        return null;
    }

    private static nint Call(delegate* unmanaged<byte*, nint> proc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return proc(p);
    }

    /// <summary>
    /// Set (HEAVYHAUL_GL_SYNC=1) to wait for the driver at the end of each stage of a frame, so that the
    /// benchmark's time split says where the drawing went rather than where it was queued. Slows the frame.
    /// </summary>
    public static readonly bool SyncStages = Environment.GetEnvironmentVariable("HEAVYHAUL_GL_SYNC") == "1";

    /// <summary>Waits until the driver has drawn everything asked so far, when stages are timed.</summary>
    public static void SyncStage()
    {
        if (SyncStages) FinishNow();
    }

    /// <summary>Whether several index ranges can be drawn in one call (<see cref="MultiDrawTriangles"/>).</summary>
    public static bool HasMultiDraw => Load() && _multiDrawElements != null;

    /// <summary>Draws <paramref name="n"/> ranges of the bound vertex array's 16-bit triangle indices: counts of
    /// indices, and byte offsets into the index buffer.</summary>
    public static void MultiDrawTriangles(int* counts, nint* offsets, int n) => _multiDrawElements(0x0004, counts, 0x1403, offsets, n);

    /// <summary>Hands what has been asked so far to the driver to draw, without waiting for it.</summary>
    public static void FlushNow()
    {
        if (Load()) Submit(_flush);
    }

    /// <summary>Waits until the driver has drawn everything asked so far.</summary>
    public static void FinishNow()
    {
        if (Load()) Submit(_finish);
    }

    /// <summary>Sends raylib's pending batch, then makes the call (glFlush or glFinish) when the driver has it.</summary>
    private static void Submit(delegate* unmanaged<void> call)
    {
        if (call == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        call();
    }

    /// <summary>Sets the depth test for what is drawn next (after sending raylib's pending batch, which was
    /// queued under the test before).</summary>
    public static void DepthFunc(int func)
    {
        if (!Load() || _depthFunc == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _depthFunc(func);
    }

    public static int GetInteger(int what)
    {
        int v = 0;
        _getIntegerv(what, &v);
        return v;
    }

    public static uint GenFramebuffer() { uint id; _genFramebuffers(1, &id); return id; }
    public static uint GenRenderbuffer() { uint id; _genRenderbuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) { if (id != 0) _deleteFramebuffers(1, &id); }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) _deleteRenderbuffers(1, &id); }
    public static void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);
    public static void BindRenderbuffer(uint id) => _bindRenderbuffer(Renderbuffer, id);
    public static void RenderbufferStorageMultisample(int samples, int format, int w, int h) => _renderbufferStorageMultisample(Renderbuffer, samples, format, w, h);
    public static void FramebufferRenderbuffer(int attachment, uint rb) => _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, rb);
    public static int CheckFramebufferStatus() => _checkFramebufferStatus(Framebuffer);
    public static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter)
        => _blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
}
