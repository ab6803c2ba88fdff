using ScottPlot;
using Twofold.Game.Simulation;

namespace Twofold.Balance;

/// <summary>
/// <c>Twofold.Balance RECORDS.tsv [OUT.png]</c>: draws the balance report's records (written by
/// <c>simulate --report --records</c>) as a chart of the bot's win rate and the race length per level.
/// </summary>
internal static class BalanceChart
{
    private const string Usage = "usage: Twofold.Balance RECORDS.tsv [OUT.png]";
    private const int Width = 1200;
    private const int Height = 560;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length is < 1 or > 2)
        {
            error.WriteLine(Usage);
            return 2;
        }

        var input = args[0];
        var png = args.Length > 1 ? args[1] : "balance.png";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(input);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Twofold.Balance: {input}: {e.Message}");
            return 1;
        }

        var races = new List<RaceRecord>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (RaceRecord.FromLine(lines[i]) is not { } race)
            {
                error.WriteLine($"Twofold.Balance: {input}: line {i + 1} is not a race record");
                return 1;
            }

            races.Add(race);
        }

        if (races.Count == 0)
        {
            error.WriteLine($"Twofold.Balance: {input}: no race records");
            return 1;
        }

        var rows = BalanceTable.Summarise(races);
        Draw(rows, races.Count / rows.Count).SavePng(png, Width, Height);
        output.WriteLine($"{png}: {rows.Count} levels, {races.Count} races");
        return 0;
    }

    private static Plot Draw(IReadOnlyList<LevelBalance> rows, int seeds)
    {
        var levels = rows.Select(r => (double)r.Level).ToArray();
        var plot = new Plot();
        plot.Title($"Twofold balance: {rows.Count} levels × {seeds} seeds");

        var wins = plot.Add.Bars(levels, rows.Select(r => r.WinRate * 100).ToArray());
        wins.Color = Colors.SteelBlue.WithAlpha(0.7);
        wins.LegendText = "bot wins (%)";

        var median = plot.Add.Scatter(levels, rows.Select(r => r.MedianSeconds).ToArray());
        median.Axes.YAxis = plot.Axes.Right;
        median.Color = Colors.OrangeRed;
        median.LineWidth = 2;
        median.MarkerSize = 7;
        median.LegendText = "median race (s)";

        var p90 = plot.Add.Scatter(levels, rows.Select(r => r.P90Seconds).ToArray());
        p90.Axes.YAxis = plot.Axes.Right;
        p90.Color = Colors.OrangeRed.WithAlpha(0.5);
        p90.LinePattern = LinePattern.Dashed;
        p90.MarkerSize = 4;
        p90.LegendText = "p90 race (s)";

        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "bot wins (%)";
        plot.Axes.Right.Label.Text = "race length (s)";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(70, rows.Max(r => r.P90Seconds) * 1.1), plot.Axes.Right);
        plot.Axes.SetLimitsX(0.3, rows.Max(r => r.Level) + 0.7);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }
}
