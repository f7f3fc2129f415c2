namespace Deskrunner.Platform.Services;

/// <summary>The game's uniform random source; a fixed seed makes a headless run repeat exactly.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A fraction from 0 up to but not including 1.</summary>
    public float Value() => (float)_random.NextDouble();
}
