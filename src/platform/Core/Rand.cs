namespace Kelvane.Platform;

/// <summary>Random numbers in ranges, seedable so runs can be repeated; one sequence per program run.</summary>
public static class Rand
{
    private sealed class State
    {
        public Random Random = new();
    }

    private static Random _random => ProgramState<State>.Current.Random;

    public static void Seed(int seed) => ProgramState<State>.Current.Random = new Random(seed);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float value => (float)_random.NextDouble();
}
