using System.Globalization;
using System.Text;

namespace Twofold.Game.Simulation;

/// <summary>The balance report's figures for one level over its seeds.</summary>
/// <param name="Level">The level number.</param>
/// <param name="Races">Races played (seeds).</param>
/// <param name="WinRate">Share of races the bot won, 0..1.</param>
/// <param name="Multiplied">Wins through the ×10 lane.</param>
/// <param name="MeanRank">The bot's mean rank over the races it was ranked in (0 when never ranked).</param>
/// <param name="MedianSeconds">Median race length in game seconds.</param>
/// <param name="P90Seconds">90th percentile of race length.</param>
/// <param name="MinFinishers">The fewest characters through in any race.</param>
/// <param name="MeanGems">Gems the bot picked up, mean per race.</param>
/// <param name="TotalGems">Gems the bot picked up over all races.</param>
/// <param name="MeanStuckSeconds">Rival seconds standing still while free to move, mean per race.</param>
/// <param name="TimeOuts">Races without a result within the limit.</param>
/// <param name="MedianFirstDoubling">Median seconds to the bot's first doubling (races without one left out; −1 if none).</param>
/// <param name="DoublingsPerMinute">The bot's doublings per minute of race, over all races.</param>
/// <param name="HalvingsPerMinute">The bot's halvings per minute of race, over all races.</param>
/// <param name="LongestQuietSeconds">The longest stretch without an event in any race.</param>
public sealed record LevelBalance(
    int Level, int Races, double WinRate, int Multiplied, double MeanRank, double MedianSeconds, double P90Seconds,
    int MinFinishers, double MeanGems, int TotalGems, double MeanStuckSeconds, int TimeOuts, double MedianFirstDoubling,
    double DoublingsPerMinute, double HalvingsPerMinute, double LongestQuietSeconds);

/// <summary>Sums races up per level and writes the balance table.</summary>
public static class BalanceTable
{
    /// <summary>One row per level, in level order.</summary>
    public static List<LevelBalance> Summarise(IEnumerable<RaceRecord> races) =>
        [.. races.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => Row(g.Key, [.. g]))];

    /// <summary>The table as Markdown, one row per level.</summary>
    public static string Markdown(IReadOnlyList<LevelBalance> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| Level | Races | Bot wins | ×10 | Mean rank | Median s | p90 s | Finishers (min) | Gems / race | Rival stuck s / race | Time-outs | First ×2 s | ×2 / min | ½ / min | Longest quiet s |");
        text.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Races} | {r.WinRate * 100:0} % | {r.Multiplied} | {r.MeanRank:0.0} | {r.MedianSeconds:0.0} | {r.P90Seconds:0.0} | {r.MinFinishers} | {r.MeanGems:0.0} | {r.MeanStuckSeconds:0.0} | {r.TimeOuts} | {r.MedianFirstDoubling:0.0} | {r.DoublingsPerMinute:0.0} | {r.HalvingsPerMinute:0.0} | {r.LongestQuietSeconds:0.0} |"));
        }

        return text.ToString();
    }

    private static LevelBalance Row(int level, List<RaceRecord> races)
    {
        var seconds = races.Select(r => r.RaceSeconds).Order().ToArray();
        var ranked = races.Where(r => r.Rank > 0).ToArray();
        var firsts = races.Where(r => r.Feel.FirstDoublingSeconds >= 0).Select(r => r.Feel.FirstDoublingSeconds).Order().ToArray();
        var minutes = races.Sum(r => r.RaceSeconds) / 60.0;
        return new LevelBalance(
            level,
            races.Count,
            races.Count(r => r.Won) / (double)races.Count,
            races.Count(r => r.Multiplied),
            ranked.Length == 0 ? 0 : ranked.Average(r => r.Rank),
            Percentile(seconds, 0.5),
            Percentile(seconds, 0.9),
            races.Min(r => r.Feel.Finishers),
            races.Average(r => r.Feel.Gems),
            races.Sum(r => r.Feel.Gems),
            races.Average(r => r.Feel.RivalStuckSeconds),
            races.Count(r => r.TimedOut),
            firsts.Length == 0 ? -1 : Percentile(firsts, 0.5),
            minutes <= 0 ? 0 : races.Sum(r => r.Feel.Doublings) / minutes,
            minutes <= 0 ? 0 : races.Sum(r => r.Feel.Halvings) / minutes,
            races.Max(r => r.Feel.LongestQuietSeconds));
    }

    /// <summary>The value at <paramref name="q"/> of sorted values, interpolated between neighbours.</summary>
    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
