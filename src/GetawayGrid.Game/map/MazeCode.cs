using System.Globalization;
using System.Text.RegularExpressions;
using GetawayGrid.Engine;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Map;

/// <summary>
/// A maze as a player can write it down and share it: "12/48213" is level 12 of the map on the
/// maze seed 48213 makes, "48213" the seed alone on the daily maze's size and difficulty (so a
/// daily maze's code is its seed). A level that began partway into the run's draws carries them
/// after its seed: "12/48213-40-57" (samples, then draws).
/// </summary>
public static partial class MazeCode
{
    /// <summary>Beyond this many draws a start would take too long to find again; no run of play gets near it.</summary>
    public const long MostDraws = 10_000_000;

    public static string Of(LevelDescription level) =>
        Number(level.Name) is { } n ? n.ToString(CultureInfo.InvariantCulture) + "/" + level.SeedCode : level.SeedCode;

    /// <summary>The number of a level of the map by its button's name, or null for any other level.</summary>
    public static int? Number(string? levelName) =>
        Campaign.Levels.FirstOrDefault(l => l.Button == levelName)?.Number;

    /// <summary>
    /// Reads a typed code. Null when it is a code; otherwise the key of the string tables that
    /// says what is wrong with it (its argument, when it has one, in <paramref name="level"/>).
    /// </summary>
    public static string? TryParse(string text, out int? level, out RandomSource.State start)
    {
        level = null;
        start = default;
        var m = Form().Match(text.Trim());
        if (!m.Success) return text.Trim().Length == 0 ? "seed.empty" : "seed.invalid";
        if (!int.TryParse(m.Groups["seed"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return "seed.invalid";
        long samples = 0, draws = 0;
        if (m.Groups["draws"].Success
            && (!long.TryParse(m.Groups["samples"].Value, CultureInfo.InvariantCulture, out samples)
                || !long.TryParse(m.Groups["draws"].Value, CultureInfo.InvariantCulture, out draws)
                || samples > draws || draws > MostDraws))
            return "seed.invalid";
        if (m.Groups["level"].Success)
        {
            var n = int.Parse(m.Groups["level"].Value, CultureInfo.InvariantCulture);
            level = n;
            if (Campaign.Levels.All(l => l.Number != n)) return "seed.noLevel";
        }
        start = new RandomSource.State(seed, draws, samples);
        return null;
    }

    [GeneratedRegex(@"^(?:(?<level>\d{1,3})/)?(?<seed>-?\d{1,10})(?:-(?<samples>\d{1,12})-(?<draws>\d{1,12}))?$")]
    private static partial Regex Form();
}
