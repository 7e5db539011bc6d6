using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>
/// An off-screen picture that drawing code renders into, shown on the UI through
/// <see cref="Sprite.FromRenderTarget"/> (a 3D ball turning in a shop slot) or frozen into a texture
/// with <see cref="Capture"/> (an icon). <see cref="Render"/> is called on the window thread, before
/// the UI is drawn, in every frame in which a sprite of the target is on screen (or once after
/// <see cref="RequestRender"/> when <see cref="RenderEveryFrame"/> is off). Headless runs never render.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _gpu;
    private bool _renderRequested = true;
    private long _renderedFrame = -1;

    public RenderTarget(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour the target is cleared to before each render (transparent by default).</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>Draws the content, with the target bound as the drawing surface; window thread only.</summary>
    public Action<RenderTarget>? Render { get; set; }

    public bool RenderEveryFrame { get; set; } = true;

    /// <summary>Asks for one more render before the next frame that shows the target.</summary>
    public void RequestRender() => _renderRequested = true;

    /// <summary>Renders now if due this frame; window thread only.</summary>
    internal void RenderIfDue(long frame)
    {
        if (_renderedFrame == frame || (!RenderEveryFrame && !_renderRequested))
            return;
        _renderedFrame = frame;
        _renderRequested = false;
        RenderNow();
    }

    /// <summary>Renders into the target at once; window thread only.</summary>
    public void RenderNow()
    {
        var target = Gpu();
        Raylib.BeginTextureMode(target);
        var (r, g, b, a) = ClearColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        try
        {
            Render?.Invoke(this);
        }
        finally
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Reads the current content back into a texture (for a still icon); window thread only.</summary>
    public unsafe Texture Capture()
    {
        var image = Raylib.LoadImageFromTexture(Gpu().Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return Texture.FromPixels(Name, image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal Texture2D GpuTexture => Gpu().Texture;

    private RenderTexture2D Gpu()
    {
        if (_gpu.Id == 0)
        {
            _gpu = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_gpu.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        return _gpu;
    }

    public void Dispose()
    {
        if (_gpu.Id != 0 && Raylib.IsWindowReady())
            Raylib.UnloadRenderTexture(_gpu);
        _gpu = default;
    }
}
