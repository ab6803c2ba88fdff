/*
 * Starts the game as a child process, reads the race records it writes to a temporary file, and
 * checks the summary for each level. Run handles the process and its time limit; the test owns the
 * file and removes it whatever the outcome.
 */
using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Twofold.Game.Simulation;

namespace Twofold.Game.Tests.Simulation;

/// <summary>
/// A quick balance run of every shipped level over three seeds, through the built game's <c>simulate --report</c>
/// (its races run in worker processes): no level may time out, leave fewer than three characters through, or give
/// the bot no gem over its seeds.
/// </summary>
public class QuickBalanceTests(ITestOutputHelper output)
{
    private const int Seeds = 3;
    private const int MinFinishers = 3;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    [Fact]
    public void EveryLevel_EndsInTime_WithThreeThrough_AndGemsForTheBot()
    {
        // The process id keeps test processes that run at the same time from sharing a file.
        var records = Path.Combine(Path.GetTempPath(), $"twofold-balance-{Environment.ProcessId}.tsv");
        try
        {
            var (code, stdout, stderr) = Run(records);
            output.WriteLine(stdout);
            Assert.True(code == 0, $"simulate --report exited with {code}: {stderr}");

            var races = File.ReadAllLines(records).Select(RaceRecord.FromLine).ToList();
            // A line that can't be read as a record comes back as null, and must fail here before
            // the table is built.
            Assert.All(races, r => Assert.NotNull(r));
            var rows = BalanceTable.Summarise(races!);
            Assert.Equal(20, rows.Count);
            // Problems are collected over all levels, so one failed run names each level that
            // needs attention.
            var problems = new List<string>();
            foreach (var row in rows)
            {
                if (row.TimeOuts > 0)
                {
                    problems.Add($"level {row.Level}: {row.TimeOuts} of {row.Races} races timed out");
                }

                if (row.MinFinishers < MinFinishers)
                {
                    problems.Add($"level {row.Level}: a race ended with {row.MinFinishers} characters through");
                }

                if (row.TotalGems == 0)
                {
                    problems.Add($"level {row.Level}: the bot took no gem over {row.Races} seeds");
                }
            }

            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            // Deleting a file that was never written does not throw, so a failed start keeps its
            // own error.
            File.Delete(records);
        }
    }

    private static (int Code, string Stdout, string Stderr) Run(string records)
    {
        // The path is stored in the test assembly as metadata when it is built; Single throws if
        // the entry is missing or doubled.
        var dll = typeof(QuickBalanceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DesktopDll").Value!;
        dll = Path.GetFullPath(dll);
        Assert.True(File.Exists(dll), $"build Twofold.Desktop first; not found: {dll}");
        // Prefers the dotnet host named by the environment and falls back to the one on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // One worker per processor, but no more than 8.
        var workers = Math.Clamp(Environment.ProcessorCount, 1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var arg in (string[])[dll, "simulate", "--report", "--seeds", $"{Seeds}", "--workers", workers, "--records", records])
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // and block the child until the limit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            // The whole tree is killed because the races run in worker processes, which could
            // outlive their parent.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the balance run did not finish within {Limit.TotalMinutes} minutes");
        }

        return (child.ExitCode, stdout.Result, stderr.Result);
    }
}
