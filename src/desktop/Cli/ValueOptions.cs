using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kelvane.Desktop.Cli;

/// <summary>
/// Numeric options that reject a bad value with one wording for every kind of mistake (not a
/// number, too small, too large), naming the valid range.
/// </summary>
public static class ValueOptions
{
    public static string WholeNumberProblem(string name, int min, int max, string given) =>
        $"{name} must be a whole number from {min} to {max}, not '{given}'.";

    public static string SecondsProblem(string name, float max, string given) =>
        FormattableString.Invariant($"{name} must be a number of seconds above 0 and at most {max}, not '{given}'.");

    /// <summary>An optional whole-number option limited to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static Option<int?> WholeNumber(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        CustomParser = r => ParseWholeNumber(r, name, min, max),
    };

    /// <summary>A whole-number option with a default, limited to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static Option<int> WholeNumber(string name, string description, int min, int max, int defaultValue) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r => ParseWholeNumber(r, name, min, max) ?? defaultValue,
    };

    /// <summary>An optional number of seconds above 0 and at most <paramref name="max"/>.</summary>
    public static Option<float?> Seconds(string name, string description, float max) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            string text = Token(r);
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= max) return v;
            r.AddError(SecondsProblem(name, max, text));
            return null;
        },
    };

    private static int? ParseWholeNumber(ArgumentResult r, string name, int min, int max)
    {
        string text = Token(r);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError(WholeNumberProblem(name, min, max, text));
        return null;
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
}
