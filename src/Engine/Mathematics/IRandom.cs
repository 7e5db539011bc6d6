namespace Rollway.Engine;

/// <summary>A source of random numbers; the runtime's can be replaced so tests draw known values.</summary>
public interface IRandom
{
    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A float from 0 (included) to 1 (excluded).</summary>
    float NextFloat();
}

/// <summary>Random numbers from <see cref="Random"/>.</summary>
public sealed class SystemRandom(Random? random = null) : IRandom
{
    private readonly Random _random = random ?? Random.Shared;

    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public float NextFloat() => _random.NextSingle();
}

public static class RandomExtensions
{
    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(this IRandom random, int min, int max) => random.Next(min, max + 1);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(this IRandom random, float min, float max) => min + (max - min) * random.NextFloat();
}
