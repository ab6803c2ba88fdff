using System.Globalization;

namespace Twofold.Game.Presentation;

/// <summary>
/// Texts of whole numbers between a prefix and a suffix ("12m", "Make 8!"), each made once and shared: labels that
/// count change often and must not make a new string at every change. Numbers from 0 to 1023 are kept; others are
/// made anew.
/// </summary>
internal sealed class NumberTexts(string prefix, string suffix)
{
    public const int Kept = 1024;

    private readonly string?[] texts = new string?[Kept];

    public string Of(int n) =>
        (uint)n < Kept ? texts[n] ??= Make(n) : Make(n);

    private string Make(int n) => prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
