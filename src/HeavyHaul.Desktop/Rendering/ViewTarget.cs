using System.Numerics;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn before the UI goes on top: straight into the window (full scale, no
/// anti-aliasing), into a smaller texture scaled up to the window (render scale below 1), or into a
/// multisampled target that is resolved into the window or into that texture (anti-aliased quality levels).
/// Only the 3D view is multisampled; the window is not.
/// </summary>
internal sealed class ViewTarget : IDisposable
{
    private RenderTexture2D _scaled;
    private bool _hasScaled;
    private uint _msFbo, _msColor, _msDepth;
    private int _msW, _msH, _msSamples;
    private int _w, _h, _rw, _rh;
    private bool _active, _viaMs, _viaScaled, _msFailed;

    /// <summary>Samples of the last frame's 3D view (0 = none), for the figures.</summary>
    public int Samples { get; private set; }

    /// <summary>Whether the last 3D view was drawn into a target of its own and copied into the window.</summary>
    public bool Copied => _viaMs || _viaScaled;

    /// <summary>Opens the 3D view of a window of <paramref name="w"/> × <paramref name="h"/> pixels, rendered at
    /// <paramref name="rw"/> × <paramref name="rh"/> with <paramref name="samples"/> samples; returns the size to draw at.</summary>
    public (int width, int height) Begin(int w, int h, int rw, int rh, int samples)
    {
        _w = w; _h = h;
        _rw = Math.Clamp(rw, 1, w); _rh = Math.Clamp(rh, 1, h);
        _viaScaled = _rw < w || _rh < h;
        _viaMs = samples >= 2 && EnsureMultisampled(_rw, _rh, samples);
        Samples = _viaMs ? _msSamples : 0;
        _active = true;
        if (_viaMs) Raylib.BeginTextureMode(new RenderTexture2D { Id = _msFbo, Texture = new Texture2D { Width = _rw, Height = _rh } });
        else if (_viaScaled)
        {
            EnsureScaled(_rw, _rh);
            Raylib.BeginTextureMode(_scaled);
        }
        return (_rw, _rh);
    }

    /// <summary>Makes the targets a view of these sizes will draw into, ahead of its first frame.</summary>
    public void Prepare(int w, int h, int rw, int rh, int samples)
    {
        rw = Math.Clamp(rw, 1, w); rh = Math.Clamp(rh, 1, h);
        if (samples >= 2) EnsureMultisampled(rw, rh, samples);
        if (rw < w || rh < h) EnsureScaled(rw, rh);
    }

    /// <summary>Closes the 3D view and puts it in the window.</summary>
    public void End()
    {
        if (!_active) return;
        _active = false;
        if (!_viaMs && !_viaScaled) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Finish(); }
        finally
        {
            GlNative.SyncStage();
            PutMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Puts++;
        }
    }

    /// <summary>Time spent putting the view in the window (resolve, scale-up) in all, and how often (for the figures).</summary>
    public double PutMs { get; private set; }
    public int Puts { get; private set; }

    private void Finish()
    {
        Raylib.EndTextureMode();
        if (_viaMs)
        {
            // resolve the samples: into the window when sizes match, else into the texture that is scaled up
            if (_viaScaled) EnsureScaled(_rw, _rh);
            GlNative.BindFramebuffer(GlNative.ReadFramebuffer, _msFbo);
            GlNative.BindFramebuffer(GlNative.DrawFramebuffer, _viaScaled ? _scaled.Id : 0);
            GlNative.BlitFramebuffer(0, 0, _rw, _rh, 0, 0, _rw, _rh, GlNative.ColorBufferBit, GlNative.Nearest);
            GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
            if (!_viaScaled) return;
        }
        // the scaled view to the window by a filtered blit: no shader, no blending, the driver's cheapest copy
        // (drawn as a textured quad it cost about as much as the whole UI on the software renderer; the blit
        // also keeps the edge pixels from picking up the opposite edge)
        if (GlNative.Load())
        {
            GlNative.BindFramebuffer(GlNative.ReadFramebuffer, _scaled.Id);
            GlNative.BindFramebuffer(GlNative.DrawFramebuffer, 0);
            GlNative.BlitFramebuffer(0, 0, _rw, _rh, 0, 0, _w, _h, GlNative.ColorBufferBit, GlNative.Linear);
            GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
            return;
        }
        // render targets are stored bottom-up: flip while scaling to the window
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, _rw, -_rh), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void EnsureScaled(int rw, int rh)
    {
        if (_hasScaled && _scaled.Texture.Width == rw && _scaled.Texture.Height == rh) return;
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(rw, rh);
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _hasScaled = true;
    }

    private bool EnsureMultisampled(int w, int h, int samples)
    {
        if (_msFailed || !GlNative.Load()) return false;
        samples = Math.Min(samples, Math.Max(0, GlNative.GetInteger(GlNative.MaxSamples)));
        if (samples < 2) return false;
        if (_msFbo != 0 && _msW == w && _msH == h && _msSamples == samples) return true;
        FreeMultisampled();
        _msFbo = GlNative.GenFramebuffer();
        _msColor = GlNative.GenRenderbuffer();
        _msDepth = GlNative.GenRenderbuffer();
        GlNative.BindFramebuffer(GlNative.Framebuffer, _msFbo);
        GlNative.BindRenderbuffer(_msColor);
        GlNative.RenderbufferStorageMultisample(samples, GlNative.Rgba8, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.ColorAttachment0, _msColor);
        GlNative.BindRenderbuffer(_msDepth);
        GlNative.RenderbufferStorageMultisample(samples, GlNative.DepthComponent24, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.DepthAttachment, _msDepth);
        GlNative.BindRenderbuffer(0);
        bool ok = GlNative.CheckFramebufferStatus() == GlNative.FramebufferComplete;
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
        if (!ok)
        {
            Console.Error.WriteLine($"warning: a {samples}× multisampled target of {w}×{h} could not be made; the 3D view is drawn without anti-aliasing");
            FreeMultisampled();
            _msFailed = true;
            return false;
        }
        (_msW, _msH, _msSamples) = (w, h, samples);
        return true;
    }

    private void FreeMultisampled()
    {
        if (_msFbo == 0) return;
        GlNative.DeleteFramebuffer(_msFbo);
        GlNative.DeleteRenderbuffer(_msColor);
        GlNative.DeleteRenderbuffer(_msDepth);
        _msFbo = _msColor = _msDepth = 0;
    }

    public void Dispose()
    {
        if (GlNative.SyncStages && Puts > 0) Console.WriteLine($"view put in the window: {PutMs / Puts:0.00} ms a frame ({Puts} frames)");
        FreeMultisampled();
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _hasScaled = false;
    }
}
