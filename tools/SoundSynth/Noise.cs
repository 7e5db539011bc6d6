namespace Rollway.SoundSynth;

/// <summary>A seeded white-noise source (xorshift): the same seed always gives the same sound.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public double Range(double min, double max) => min + (max - min) * (Next() * 0.5 + 0.5);
}
