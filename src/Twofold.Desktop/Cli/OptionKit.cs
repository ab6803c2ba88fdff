using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Twofold.Desktop.Cli;

/// <summary>
/// Options declared in one line each: name, value name, help, default and range. Bad values get one line that
/// names the option, what it needs and what it got.
/// </summary>
internal static class OptionKit
{
    public static Option<bool> Flag(string name, string help) => new(name) { Description = help, Arity = ArgumentArity.Zero };

    /// <summary>A whole number in <paramref name="min"/>..<paramref name="max"/>; null when not given.</summary>
    public static Option<int?> Whole(string name, string value, string help, string needs, int min = int.MinValue, int max = int.MaxValue) =>
        Valued<int?>(name, value, help, needs, null, text =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null);

    /// <summary>Seconds in <paramref name="min"/>..<paramref name="max"/>, <paramref name="initial"/> when not given.</summary>
    public static Option<double> Seconds(string name, string help, double initial, double min = 0, double max = 3600) =>
        Valued<double>(name, "SECONDS", help, $"needs seconds between {min} and {max}", initial, text =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= min && s <= max ? s : null);

    /// <summary>Text that must not be empty, checked further by <paramref name="accept"/>.</summary>
    public static Option<string?> TextOption(string name, string value, string help, string needs, Func<string, bool>? accept = null) =>
        Valued<string?>(name, value, help, needs, null, text => !string.IsNullOrWhiteSpace(text) && (accept?.Invoke(text) ?? true) ? text : null);

    /// <summary>
    /// An option with one value read by <paramref name="read"/> (null: refused). A missing value is refused with
    /// the same line, so every problem with an option reads alike: the option's name, then <paramref name="needs"/>
    /// ("needs a folder"), then the value given.
    /// </summary>
    public static Option<T> Valued<T>(string name, string value, string help, string needs, T initial, Func<string, object?> read)
    {
        var option = new Option<T>(name) { Description = help, HelpName = value, Arity = ArgumentArity.ZeroOrOne };
        option.DefaultValueFactory = _ => initial;
        option.CustomParser = result =>
        {
            var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            if (token is not null && read(token) is T parsed)
            {
                return parsed;
            }

            result.AddError(token is null ? $"{name} {needs}" : $"{name} {needs} (got '{token}')");
            return initial;
        };
        // Given without a value, the parser would quietly take the default.
        option.Validators.Add(result =>
        {
            if (!result.Implicit && result.Tokens.Count == 0)
            {
                result.AddError($"{name} {needs}");
            }
        });
        return option;
    }

    /// <summary>True when the option was written on the command line (not just defaulted).</summary>
    public static bool Given(this CommandResult command, Option option) => command.GetResult(option) is { Implicit: false };
}
