namespace Rollway.Engine;

/// <summary>
/// A Motion-JPEG clip held in memory: the file's bytes, the frame size and rate, and where each
/// compressed frame lies. Frames are decoded by whoever plays the clip.
/// </summary>
public sealed class VideoClip
{
    private readonly byte[] _data;
    private readonly FrameRange[] _frames;

    internal VideoClip(string name, byte[] data, int width, int height, double framesPerSecond, FrameRange[] frames)
    {
        Name = name;
        _data = data;
        Width = width;
        Height = height;
        FrameRate = framesPerSecond;
        _frames = frames;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    public int FrameCount => _frames.Length;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>The compressed bytes of frame <paramref name="index"/>.</summary>
    public ReadOnlySpan<byte> Frame(int index)
    {
        var range = _frames[index];
        return _data.AsSpan(range.Offset, range.Length);
    }

    /// <summary>Reads an AVI file; a missing, truncated or damaged file is a <see cref="VideoFormatException"/>.</summary>
    public static VideoClip Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoFormatException($"{path} cannot be read: {e.Message}");
        }
        return AviReader.Read(Path.GetFileName(path), data);
    }

    /// <summary>A clip from AVI bytes already in memory.</summary>
    public static VideoClip FromBytes(string name, byte[] data) => AviReader.Read(name, data);
}
