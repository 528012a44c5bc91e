namespace GetawayGrid.Engine;

/// <summary>
/// The one random source of a run. Every draw of the game goes through it, so a seed
/// reproduces a run exactly.
/// </summary>
public sealed class RandomSource
{
    private Random _rng;

    public RandomSource(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Number of draws made so far; lets tests compare two runs draw for draw.</summary>
    public long Draws { get; private set; }

    /// <summary>Where the source stands: its seed and how many draws it has made since.</summary>
    public readonly record struct State(int Seed, long Draws, long Samples);

    public State Snapshot => new(Seed, Draws, _samples);

    // Samples taken from the generator: a draw from an empty range counts as a draw but takes none.
    private long _samples;

    /// <summary>
    /// Puts the source back where <paramref name="state"/> found it, so the draws that follow are
    /// the same ones again. Every draw from a range takes exactly one sample of the generator
    /// (the ranges are far below 2^31), so passing over the samples already taken is enough.
    /// </summary>
    public void Restore(State state)
    {
        Reseed(state.Seed);
        for (var i = 0L; i < state.Samples; i++) _rng.Next();
        Draws = state.Draws;
        _samples = state.Samples;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
        Draws = 0;
        _samples = 0;
    }

    /// <summary>Integer in [a, b), b excluded; a when b is not above a.</summary>
    public int Range(int a, int b)
    {
        Draws++;
        if (b <= a) return a;
        _samples++;
        return _rng.Next(a, b);
    }

    /// <summary>Float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        Draws++;
        // 2^24 + 1 equally spaced steps so that both ends can come up.
        const int steps = 1 << 24;
        _samples++;
        var t = _rng.Next(0, steps + 1) / (float)steps;
        return a + (b - a) * t;
    }

    /// <summary>Float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
