using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// A frame's sprites on the CPU and the graphics card: filled, uploaded in one call, then drawn in
/// ranges, one instance per sprite. It grows to the largest frame seen and is kept. Window thread only.
/// </summary>
internal sealed unsafe class ParticleBuffer : IDisposable
{
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;
    // Where raylib binds its standard attribute names in every program it links.
    private const uint CenterLocation = 0;
    private const uint SizeAndTurnLocation = 1;
    private const uint ColorLocation = 3;

    private ParticleSprite[] _sprites = new ParticleSprite[256];
    private uint _vao, _vbo;
    private int _capacity;

    /// <summary>The sprites, at least <paramref name="count"/> long (growing keeps what was written).</summary>
    public Span<ParticleSprite> Reserve(int count)
    {
        if (_sprites.Length < count)
            Array.Resize(ref _sprites, Math.Max(count, _sprites.Length * 2));
        return _sprites;
    }

    /// <summary>Sends the first <paramref name="count"/> sprites to the card.</summary>
    public void Upload(int count)
    {
        if (count == 0)
            return;
        if (count > _capacity)
            Load(_sprites.Length);
        fixed (ParticleSprite* data = _sprites)
            Rlgl.UpdateVertexBuffer(_vbo, data, count * ParticleSprite.Stride, 0);
    }

    /// <summary>Binds the sprites from <paramref name="first"/> on as the instances of the next draw.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        Point(first * ParticleSprite.Stride);
    }

    private void Load(int capacity)
    {
        Unload();
        _capacity = capacity;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * ParticleSprite.Stride, true);
        Point(0);
        foreach (var location in (ReadOnlySpan<uint>)[CenterLocation, SizeAndTurnLocation, ColorLocation])
        {
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Point(int offset)
    {
        const int stride = ParticleSprite.Stride;
        Rlgl.SetVertexAttribute(CenterLocation, 3, FloatType, false, stride, offset);
        Rlgl.SetVertexAttribute(SizeAndTurnLocation, 2, FloatType, false, stride, offset + ParticleSprite.HalfSizeOffset);
        Rlgl.SetVertexAttribute(ColorLocation, 4, UnsignedByteType, true, stride, offset + ParticleSprite.ColorOffset);
    }

    private void Unload()
    {
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = 0;
        _capacity = 0;
    }

    public void Dispose() => Unload();
}
