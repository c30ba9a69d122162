namespace ArTolvik.Games.Frame;

/// <summary>
/// The one source of chance of a game, seeded so that every rule test is repeatable and a bug report can name
/// its seed. Integer draws include the lower bound and exclude the upper one; float draws include both ends.
/// </summary>
public sealed class GameRandom
{
    /// <summary>A float draw is one of this many + 1 evenly spaced values: each exactly representable, both ends among them.</summary>
    public const int FloatSteps = 1 << 24;
    private readonly Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A source seeded from the clock, for play; the seed is kept so it can be logged.</summary>
    public static GameRandom FromClock() => new(Environment.TickCount ^ Guid.NewGuid().GetHashCode());

    public int Seed { get; }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (!(max > min)) return min;
        return FloatAt(min, max, random.Next(0, FloatSteps + 1));
    }

    /// <summary>The float for one step of a draw: step 0 is <paramref name="min"/>, step <see cref="FloatSteps"/> is <paramref name="max"/>.</summary>
    public static float FloatAt(float min, float max, int step) =>
        step >= FloatSteps ? max : step <= 0 ? min : min + (max - min) * (step / (float)FloatSteps);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>One element of a non-empty list, uniformly.</summary>
    public T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("nothing to pick from", nameof(items));
        return items[Range(0, items.Count)];
    }
}
