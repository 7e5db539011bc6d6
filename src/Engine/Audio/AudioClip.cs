namespace Rollway.Engine;

/// <summary>
/// A sound in memory: PCM samples as floats from -1 to 1, interleaved when there is more than one
/// channel. Made from a WAV file in the content folder (loaded by path, e.g. "Sounds/Pickup") or from
/// samples computed in code.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Length in sample frames (samples of one channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The interleaved samples, read by the mixer.</summary>
    internal float[] Data => _data;

    /// <summary>A clip of the given interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleavedSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1000);
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException($"{interleavedSamples.Length} samples do not divide into {channels} channels", nameof(interleavedSamples));
        return new AudioClip(name, interleavedSamples.ToArray(), channels, frequency);
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        return Create(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>Reads a WAV file; null with an error line when it cannot be read.</summary>
    public static AudioClip? Load(string file, Logger log, string? name = null)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var wav = WavFile.Read(stream);
            return new AudioClip(name ?? Path.GetFileNameWithoutExtension(file), wav.Samples, wav.Channels, wav.SampleRate);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error($"Sound {file} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length)
            return false;
        var count = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(destination);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> on (values are clamped to -1..1).</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length)
            return false;
        var count = Math.Min(source.Length, _data.Length - start);
        for (var i = 0; i < count; i++)
            _data[start + i] = Math.Clamp(source[i], -1f, 1f);
        return true;
    }

    public override string ToString() => $"{Name} ({Length:F2} s, {Channels} ch, {Frequency} Hz)";
}
