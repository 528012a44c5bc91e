using System.CommandLine;
using System.CommandLine.Parsing;

namespace GetawayGrid.Desktop;

/// <summary>
/// What each launcher option accepts, checked while parsing so that a bad value ends the run
/// with one line naming the option and the form it takes, before anything opens.
/// </summary>
public static class OptionRules
{
    public const int UsageError = 2;

    /// <summary>A whole number within [min, max]; <paramref name="example"/> shows the form.</summary>
    public static Option<int?> WholeNumber(this Option<int?> option, int min, int max, string example)
    {
        option.CustomParser = result =>
        {
            var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, null, out var v) && v >= min && v <= max) return v;
            var range = (min, max) switch
            {
                (int.MinValue, int.MaxValue) => "a whole number",
                (_, int.MaxValue) => $"a whole number of {min} or more",
                _ => $"a whole number from {min} to {max}",
            };
            result.AddError($"{option.Name}: \"{token}\" is not {range}, e.g. {option.Name} {example}");
            return null;
        };
        return option;
    }

    /// <summary>One of a few words.</summary>
    public static Option<string?> OneOf(this Option<string?> option, params string[] words)
    {
        option.Validators.Add(result =>
        {
            var v = result.GetValueOrDefault<string?>();
            if (v != null && !words.Contains(v))
                result.AddError($"{option.Name}: \"{v}\" is not one of {string.Join(", ", words)}");
        });
        return option;
    }

    /// <summary>A text the check accepts; <paramref name="form"/> says what it should look like.</summary>
    public static Option<string?> Matching(this Option<string?> option, Func<string, bool> check, string form)
    {
        option.Validators.Add(result =>
        {
            var v = result.GetValueOrDefault<string?>();
            if (v != null && !check(v)) result.AddError($"{option.Name}: \"{v}\" is not {form}");
        });
        return option;
    }

    /// <summary>A value <paramref name="problem"/> finds fault with: its answer (or null for none) follows the option's name.</summary>
    public static Option<string?> Checked(this Option<string?> option, Func<string, string?> problem)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } v && problem(v) is { } why) result.AddError($"{option.Name}: {why}");
        });
        return option;
    }

    /// <summary>The first parse error as the one line the launcher prints.</summary>
    public static string ErrorLine(ParseResult parse) =>
        $"getaway-grid: {parse.Errors[0].Message.TrimEnd('.')} (see --help)";
}
