using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// An off-screen target with 4 samples a pixel (colour and depth) that a frame draws into when edges
/// are smoothed, then resolved into the window or the scaled view. Owning it, rather than asking the
/// window for a multisampled surface, lets the quality be switched while playing and leaves the
/// window's first frame plain.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int WantedSamples = 4;

    private readonly GlFramebufferCalls _gl;
    private readonly int _samples;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;

    public MultisampleTarget(GlFramebufferCalls gl)
    {
        _gl = gl;
        var most = 0;
        gl.GetIntegerv(GlFramebufferCalls.MaxSamples, &most);
        _samples = Math.Clamp(most, 0, WantedSamples);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Samples a pixel; below 2 the driver cannot smooth edges this way.</summary>
    public int Samples => _samples;

    /// <summary>Makes the target <paramref name="width"/>×<paramref name="height"/>; false when the driver cannot make it complete.</summary>
    public bool Fit(int width, int height)
    {
        if (_samples < 2)
            return false;
        if (_framebuffer != 0 && width == Width && height == Height)
            return true;
        Release();
        fixed (uint* framebuffer = &_framebuffer, color = &_color, depth = &_depth)
        {
            _gl.GenFramebuffers(1, framebuffer);
            _gl.GenRenderbuffers(1, color);
            _gl.GenRenderbuffers(1, depth);
        }
        _gl.BindRenderbuffer(GlFramebufferCalls.Renderbuffer, _color);
        _gl.RenderbufferStorageMultisample(GlFramebufferCalls.Renderbuffer, _samples, GlFramebufferCalls.Rgba8, width, height);
        _gl.BindRenderbuffer(GlFramebufferCalls.Renderbuffer, _depth);
        _gl.RenderbufferStorageMultisample(GlFramebufferCalls.Renderbuffer, _samples, GlFramebufferCalls.DepthComponent24, width, height);
        _gl.BindRenderbuffer(GlFramebufferCalls.Renderbuffer, 0);
        _gl.BindFramebuffer(GlFramebufferCalls.Framebuffer, _framebuffer);
        _gl.FramebufferRenderbuffer(GlFramebufferCalls.Framebuffer, GlFramebufferCalls.ColorAttachment0, GlFramebufferCalls.Renderbuffer, _color);
        _gl.FramebufferRenderbuffer(GlFramebufferCalls.Framebuffer, GlFramebufferCalls.DepthAttachment, GlFramebufferCalls.Renderbuffer, _depth);
        var complete = _gl.CheckFramebufferStatus(GlFramebufferCalls.Framebuffer) == GlFramebufferCalls.FramebufferComplete;
        _gl.BindFramebuffer(GlFramebufferCalls.Framebuffer, 0);
        (Width, Height) = (width, height);
        if (!complete)
            Release();
        return complete;
    }

    /// <summary>Sends what follows into the target (as drawing into a render texture does).</summary>
    public void Begin() =>
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = new Texture2D { Width = Width, Height = Height } });

    /// <summary>Ends drawing into the target and resolves its samples into <paramref name="framebuffer"/> (0: the window) of the same size.</summary>
    public void EndInto(uint framebuffer)
    {
        Raylib.EndTextureMode();
        _gl.BindFramebuffer(GlFramebufferCalls.ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(GlFramebufferCalls.DrawFramebuffer, framebuffer);
        _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlFramebufferCalls.ColorBufferBit, GlFramebufferCalls.Nearest);
        _gl.BindFramebuffer(GlFramebufferCalls.Framebuffer, 0);
    }

    public void Dispose() => Release();

    private void Release()
    {
        fixed (uint* framebuffer = &_framebuffer, color = &_color, depth = &_depth)
        {
            if (_framebuffer != 0)
                _gl.DeleteFramebuffers(1, framebuffer);
            if (_color != 0)
                _gl.DeleteRenderbuffers(1, color);
            if (_depth != 0)
                _gl.DeleteRenderbuffers(1, depth);
        }
        _framebuffer = _color = _depth = 0;
        Width = Height = 0;
    }
}
