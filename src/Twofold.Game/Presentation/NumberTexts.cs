using System.Globalization;

namespace Twofold.Game.Presentation;

/// <summary>
/// Texts of whole numbers between a prefix and a suffix ("12m", "Make 8!"), each made once and shared: labels that
/// count change often and must not make a new string at every change. Numbers from 0 to 1023 are kept, and
/// <see cref="Prepare"/> makes those of a further stretch ahead of use (a gem total counting up at a win); other
/// numbers are made anew.
/// </summary>
internal sealed class NumberTexts(string prefix, string suffix)
{
    public const int Kept = 1024;

    private readonly string?[] texts = new string?[Kept];

    // The prepared stretch above the kept numbers, from farFrom on; replaced when another stretch is prepared.
    private string[] far = [];
    private int farFrom;

    public string Of(int n)
    {
        if ((uint)n < Kept)
        {
            return texts[n] ??= Make(n);
        }

        var i = (long)n - farFrom;
        return i >= 0 && i < far.Length ? far[i] : Make(n);
    }

    /// <summary>
    /// Makes the texts of <paramref name="from"/> and the <paramref name="count"/> − 1 numbers after it now (at a
    /// level's load, not in play). The stretch above the kept numbers replaces the one prepared before, keeping
    /// the texts both share.
    /// </summary>
    public void Prepare(int from, int count)
    {
        var to = (long)from + count;
        for (var n = Math.Max(0, from); n < Math.Min(Kept, to); n++)
        {
            texts[n] ??= Make(n);
        }

        var start = (int)Math.Max(Kept, from);
        if (to <= start || (start == farFrom && to - start == far.Length))
        {
            return;
        }

        var stretch = new string[to - start];
        for (var k = 0; k < stretch.Length; k++)
        {
            var n = start + k;
            var old = (long)n - farFrom;
            stretch[k] = old >= 0 && old < far.Length ? far[old] : Make(n);
        }

        far = stretch;
        farFrom = start;
    }

    private string Make(int n) => prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
