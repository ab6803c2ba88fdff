using System.Globalization;
using System.Numerics;
using System.Text;

namespace Twofold.Game.Content;

/// <summary>Formatting for problem messages: invariant numbers, one-line quoted text.</summary>
internal static class Text
{
    public static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Point(Vector3 p) => $"({Number(p.X)}, {Number(p.Y)}, {Number(p.Z)})";

    /// <summary>The text in double quotes, control characters escaped, cut to <paramref name="max"/> characters.</summary>
    public static string Quote(string text, int max = 40) => "\"" + OneLine(text, max).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>The text with control characters escaped, cut to <paramref name="max"/> characters.</summary>
    public static string OneLine(string text, int max)
    {
        var builder = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (builder.Length >= max)
            {
                if (char.IsHighSurrogate(builder[^1]))
                {
                    builder.Length--;
                }

                builder.Append('…');
                break;
            }

            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    /// <summary>A list of names joined with commas.</summary>
    public static string List(IEnumerable<string> names) => string.Join(", ", names);
}
