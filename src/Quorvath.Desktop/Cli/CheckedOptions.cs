using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// Options whose values are checked while the command line is parsed, so a wrong value is one usage line
/// (exit 2) and every later read of the option is safe: numbers within a range, folders that are not empty.
/// </summary>
internal static class CheckedOptions
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<T?> Whole<T>(string name, string description, T min, T max, string helpName = "N")
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T> => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var text = Token(r);
            // Read wider than T, so a number too large for it is reported as out of range, not as "not a number".
            if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
            {
                r.AddError($"{name}: '{text}' is not a whole number.");
                return null;
            }
            if (big < BigInteger.CreateTruncating(min) || big > BigInteger.CreateTruncating(max))
            {
                r.AddError($"{name} must be {Range(min, max)}.");
                return null;
            }
            return T.CreateTruncating(big);
        },
    };

    /// <summary>A finite number of seconds above 0 and at most <paramref name="max"/>.</summary>
    public static Option<double?> Seconds(string name, string description, double max) => new(name)
    {
        Description = description,
        HelpName = "S",
        CustomParser = r =>
        {
            var text = Token(r);
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            {
                r.AddError($"{name}: '{text}' is not a number of seconds.");
                return null;
            }
            if (v <= 0 || v > max)
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be above 0 and at most {max} seconds."));
                return null;
            }
            return v;
        },
    };

    /// <summary>A folder; an empty value would quietly mean the default folder, so it is refused.</summary>
    public static Option<string?> Folder(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "DIR",
        Recursive = true,
        CustomParser = r =>
        {
            var text = Token(r);
            if (string.IsNullOrWhiteSpace(text))
            {
                r.AddError($"{name} needs a folder; leave the option out to use the default one.");
                return null;
            }
            return text;
        },
    };

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string Range<T>(T min, T max) where T : IBinaryInteger<T>, IMinMaxValue<T> =>
        max == T.MaxValue
            ? string.Create(CultureInfo.InvariantCulture, $"at least {min} (and at most {max})")
            : string.Create(CultureInfo.InvariantCulture, $"from {min} to {max}");
}
