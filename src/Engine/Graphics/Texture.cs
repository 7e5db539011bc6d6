using Raylib_cs;

namespace Rollway.Engine;

public enum TextureFilter
{
    Bilinear,
    Point,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An image kept in memory as RGBA bytes (row 0 at the top), usable headless. Drawing code uploads it
/// to the graphics card on first use (and again after <see cref="Apply"/>); that part runs only on the
/// window thread.
/// </summary>
public sealed class Texture : IDisposable
{
    private Texture2D _gpu;
    private int _uploadedVersion = -1;
    private int _gpuGeneration;

    private Texture(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>
    /// Whether a bilinear texture gets smaller levels for scaled-down draws. A texture whose pixels
    /// change every frame (a video) leaves them out: remaking them on every upload costs more than they give.
    /// </summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Increases with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        return new Texture(name, width, height, rgba);
    }

    /// <summary>An image made by a function of the pixel's (x, y), x to the right and y downward from the top-left.</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var texture = new Texture(name, width, height, new byte[width * height * 4]);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, pixel(x, y));
        }
        return texture;
    }

    /// <summary>Reads a PNG file; null (with an error line) if it cannot be read.</summary>
    public static unsafe Texture? LoadPng(string path, Logger log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Image {path} was not found");
            return null;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                log.Error($"Image {path} could not be decoded");
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels as changed so the next draw uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>The uploaded texture for drawing; window thread only.</summary>
    internal unsafe Texture2D GetGpuTexture()
    {
        if (_gpuGeneration != GraphicsDevice.Generation)
        {
            // Uploaded for a window that has since closed: its handle means nothing now.
            _gpu = default;
            _uploadedVersion = -1;
            _gpuGeneration = GraphicsDevice.Generation;
        }
        if (_uploadedVersion == Version && _gpu.Id != 0)
            return _gpu;
        GraphicsDevice.EnsureWindowThread($"upload texture {Name}");
        if (_gpu.Id != 0 && _gpu.Width == Width && _gpu.Height == Height)
        {
            fixed (byte* data = Pixels)
                Raylib.UpdateTexture(_gpu, data);
            // The smaller levels were made from the old pixels: a scaled-down draw would still show them.
            if (Filter == TextureFilter.Bilinear && Mipmaps)
                Raylib.GenTextureMipmaps(ref _gpu);
        }
        else
        {
            if (_gpu.Id != 0)
                Raylib.UnloadTexture(_gpu);
            fixed (byte* data = Pixels)
            {
                var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _gpu = Raylib.LoadTextureFromImage(image);
            }
            if (Filter == TextureFilter.Bilinear && Mipmaps)
            {
                Raylib.GenTextureMipmaps(ref _gpu);
                Raylib.SetTextureFilter(_gpu, Raylib_cs.TextureFilter.Trilinear);
            }
            else if (Filter == TextureFilter.Bilinear)
            {
                Raylib.SetTextureFilter(_gpu, Raylib_cs.TextureFilter.Bilinear);
            }
            else
            {
                Raylib.SetTextureFilter(_gpu, Raylib_cs.TextureFilter.Point);
            }
            Raylib.SetTextureWrap(_gpu, Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        }
        _uploadedVersion = Version;
        return _gpu;
    }

    public void Dispose()
    {
        if (_gpu.Id != 0 && _gpuGeneration == GraphicsDevice.Generation && GraphicsDevice.IsWindowThread)
            Raylib.UnloadTexture(_gpu);
        _gpu = default;
        _uploadedVersion = -1;
    }
}
