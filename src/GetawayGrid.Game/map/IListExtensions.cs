using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>The in-place shuffle that map generation and the neighbour searches share.</summary>
public static class IListExtensions
{
    /// <summary>Shuffles with the random source of the world whose frame is running.</summary>
    public static void Shuffle<T>(this IList<T> list) =>
        list.Shuffle((World.Current ?? throw new InvalidOperationException("Shuffle needs a running world for its random source.")).Random);

    /// <summary>
    /// Swaps each position i, from the first to the last but one, with a position drawn from
    /// [i, count). One draw per swap, so a list of fewer than two items costs no draw.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, RandomSource random)
    {
        var n = list.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
