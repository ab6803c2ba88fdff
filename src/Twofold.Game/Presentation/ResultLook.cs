using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Characters;

namespace Twofold.Game.Presentation;

/// <summary>
/// The player's place on a result panel, written when the panel shows: "1st!", "2nd!" or "3rd!" on a win,
/// "You came 4th" on a loss (nothing while the player has no place).
/// </summary>
public sealed class ResultLook : Behaviour
{
    private static readonly string[] Wins = ["1st!", "2nd!", "3rd!"];

    // The places of a level's field, made with the first panel rather than when it first shows in play.
    private static readonly string[] Places = [.. Enumerable.Range(1, 16).Select(MakeText)];

    public ResultLook() => _ = Places.Length;

    public TextLabel? place;

    protected override void OnEnable()
    {
        if (place is null)
        {
            return;
        }

        var player = Runtime.FindWithTag(Tags.PLAYER)?.GetComponent<CharacterProperty>();
        place.Text = player is { isRanked: true } ? Text(player.finalRank) : "";
    }

    /// <summary>The caption of a final place (from 1).</summary>
    public static string Text(int rank) => rank >= 1 && rank <= Places.Length ? Places[rank - 1] : MakeText(rank);

    private static string MakeText(int rank) => rank is >= 1 and <= 3 ? Wins[rank - 1] : rank < 1 ? "" : "You came " + Ordinal(rank);

    private static string Ordinal(int n)
    {
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
