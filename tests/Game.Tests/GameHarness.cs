using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests;

/// <summary>A headless game with the game's content readers registered and a scene depot in place.</summary>
internal static class GameHarness
{
    public static EngineHarness Create(Action<Scene>? compose = null, IRandom? random = null, string? contentDirectory = null)
    {
        var harness = new EngineHarness(contentDirectory: contentDirectory);
        GameContent.Register(harness.Runtime);
        if (random is not null)
            harness.Runtime.Random = random;
        if (compose is not null)
            harness.LoadScene("Test", compose);
        return harness;
    }

    /// <summary>Draws the given numbers in turn (each clamped into the asked range), then repeats the last.</summary>
    public sealed class ScriptedRandom(params int[] draws) : IRandom
    {
        private int _next;

        public List<(int Min, int Max)> Asked { get; } = [];

        public int Next(int minInclusive, int maxExclusive)
        {
            Asked.Add((minInclusive, maxExclusive));
            var value = draws.Length == 0 ? minInclusive : draws[Math.Min(_next++, draws.Length - 1)];
            return Math.Clamp(value, minInclusive, maxExclusive - 1);
        }

        public float NextFloat() => 0.5f;
    }
}
