/*
 * Races levels over a range of seeds in several processes and condenses the results into a table.
 * Run plays two roles: with --races it is a worker that plays the listed pairs through Work, and
 * otherwise it is the parent that builds the job list, hands it to RunWorkers and summarises the
 * records. Parent and worker talk only through arguments, standard output and the exit code, so
 * RaceRecord's ToLine and FromLine must stay in agreement. One failed worker ends the report
 * without a table.
 */
using System.Diagnostics;
using System.Globalization;
using Twofold.Game.Content;
using Twofold.Game.Simulation;

namespace Twofold.Desktop.Commands;

/// <summary>
/// <c>simulate --report [--seeds K] [--levels N] [--workers W] [--records FILE] [--content DIR]</c>: plays every level over K seeds
/// and prints the balance table. The races run in W worker processes of this program (the game's singletons are
/// process-wide, so one race at a time per process); each worker plays its share of (level, seed) pairs with
/// <c>simulate --races L:S,…</c> and hands back one line per race.
/// </summary>
internal static class BalanceCommand
{
    public const string Usage = "usage: simulate --report [--seeds K] [--levels N] [--workers W] [--records FILE] [--content DIR]";

    private const int DefaultSeeds = 20;

    /// <summary>
    /// --races counts as well, so the processes that RunWorkers starts are routed back to this
    /// class.
    /// </summary>
    public static bool Handles(string[] args) => args.Contains("--report") || args.Contains("--races");

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var contentDir = ContentDirectory.Find(Option(args, "--content"));
        if (contentDir is null || !Directory.Exists(contentDir))
        {
            error.WriteLine($"simulate: content directory not found: {contentDir ?? "no content/ beside the executable"}");
            return ExitCodes.BadContent;
        }

        var loaded = ContentLoader.Load(contentDir);
        var physics = Path.Combine(contentDir, "physics.json");
        var races = Option(args, "--races");
        // The worker branch comes before the content problems are printed, so the parent reports
        // them once and the workers do not repeat them.
        if (races is not null)
        {
            return Work(races, loaded.Content, physics, output, error);
        }

        foreach (var p in loaded.Problems)
        {
            error.WriteLine(p.ToString());
        }

        // Missing options fall back to 20 seeds, the number of level files and one worker per
        // processor. The first bad value stops the chain, and one message covers all three.
        if (!TryInt(args, "--seeds", DefaultSeeds, out var seeds) || !TryInt(args, "--levels", loaded.Content.LevelFileCount, out var levels)
            || !TryInt(args, "--workers", Environment.ProcessorCount, out var workers))
        {
            error.WriteLine("simulate: --seeds, --levels and --workers take a whole number from 1");
            error.WriteLine(Usage);
            return ExitCodes.Usage;
        }

        var jobs = new List<(int Level, int Seed)>();
        // --levels is a limit on the level number, not a count: with levels 1, 2 and 4 loaded,
        // --levels 3 plays 1 and 2. Seeds run from 1 to K, so two levels over 20 seeds make 40
        // jobs.
        foreach (var level in loaded.Content.Levels.Where(l => l.Number <= levels))
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                jobs.Add((level.Number, seed));
            }
        }

        if (jobs.Count == 0)
        {
            error.WriteLine("simulate: no level to play");
            return ExitCodes.BadContent;
        }

        var clock = Stopwatch.StartNew();
        // Capping the workers at the job count gives each at least one race: 3 jobs on 8 cores
        // start 3 processes.
        var records = RunWorkers(jobs, Math.Min(workers, jobs.Count), contentDir, error);
        // Null means that a worker failed; RunWorkers has already written the reason.
        if (records is null)
        {
            return ExitCodes.Internal;
        }

        var rows = BalanceTable.Summarise(records);
        output.Write(BalanceTable.Markdown(rows));
        var wall = clock.Elapsed.TotalSeconds;
        var game = records.Sum(r => r.RaceSeconds);
        // Divides by the summed time of the races, not by elapsed time, because races overlap.
        // With 12 s of physics in races totalling 40 s the share is 30 %, even if the clock shows
        // 10 s. The tiny floor prevents a division by zero.
        var physicsShare = records.Sum(r => r.PhysicsSeconds) / Math.Max(records.Sum(r => r.WallSeconds), 1e-9);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{records.Count} races ({rows.Count} levels × {seeds} seeds) in {wall:0.0} s wall time on {Math.Min(workers, jobs.Count)} workers; {game:0} game seconds; physics {physicsShare * 100:0} % of the races' time; time-outs {records.Count(r => r.TimedOut)}"));
        // Written after the table, so a file that cannot be written changes the exit code but does
        // not cost the user the report.
        if (Option(args, "--records") is { } file)
        {
            try
            {
                // Sorted because the records arrive grouped by worker, which would make the file's
                // order depend on the worker count.
                File.WriteAllLines(file, records.OrderBy(r => r.Level).ThenBy(r => r.Seed).Select(r => r.ToLine()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"simulate: cannot write the records to {file}: {e.Message}");
                return ExitCodes.CannotWrite;
            }
        }

        return ExitCodes.Ok;
    }

    /// <summary>A worker: plays the listed races one after another and prints a line per race.</summary>
    private static int Work(string list, ContentSet content, string physics, TextWriter output, TextWriter error)
    {
        foreach (var item in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(':');
            // Only the seed may carry a sign: "3:-7" is accepted, while "-3:7" and "3" are
            // refused.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            {
                error.WriteLine($"simulate: --races: \"{item}\" is not LEVEL:SEED");
                return ExitCodes.Usage;
            }

            if (content.Level(level) is null)
            {
                error.WriteLine($"simulate: --races: level {level} did not load");
                return ExitCodes.BadContent;
            }

            output.WriteLine(BalanceRace.Run(content, physics, level, seed).ToLine());
            // Flushed after each race so that the waiting parent gets the line at once.
            output.Flush();
        }

        return ExitCodes.Ok;
    }

    private static List<RaceRecord>? RunWorkers(List<(int Level, int Seed)> jobs, int workers, string contentDir, TextWriter error)
    {
        // Long levels spread over the workers: deal the jobs round-robin.
        var shares = new List<string>[workers];
        for (var i = 0; i < workers; i++)
        {
            shares[i] = [];
        }

        // With 5 jobs and 2 workers, the first gets jobs 0, 2 and 4 and the second gets 1 and 3.
        // The worker count must be at least 1, which the caller ensures by refusing an empty job
        // list.
        for (var i = 0; i < jobs.Count; i++)
        {
            shares[i % workers].Add(string.Create(CultureInfo.InvariantCulture, $"{jobs[i].Level}:{jobs[i].Seed}"));
        }

        // Each parallel iteration writes only to its own index of these arrays, so no lock is
        // needed.
        var results = new List<RaceRecord>[workers];
        var failures = new string?[workers];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            results[w] = [];
            var start = WorkerStart();
            // Arguments go in one by one, so a content path with spaces needs no quoting. They
            // must follow whatever WorkerStart has already added.
            start.ArgumentList.Add("simulate");
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentDir);
            start.ArgumentList.Add("--races");
            start.ArgumentList.Add(string.Join(',', shares[w]));
            using var process = Process.Start(start)!;
            // Standard error is drained in the background while the loop reads standard output.
            // Read one after the other, a child that filled the error pipe would block, and the
            // parent would wait for it forever.
            var stderr = process.StandardError.ReadToEndAsync();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                // A line that does not parse as a record is skipped.
                if (RaceRecord.FromLine(line) is { } record)
                {
                    results[w].Add(record);
                }
            }

            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                failures[w] = $"simulate: worker {w + 1} failed (exit {process.ExitCode}): {stderr.Result.Trim()}";
            }
        });

        foreach (var failure in failures.Where(f => f is not null))
        {
            error.WriteLine(failure);
        }

        // All or nothing: a table built from only some of the races would give misleading balance
        // figures.
        return failures.Any(f => f is not null) ? null : [.. results.SelectMany(r => r)];
    }

    /// <summary>This program again, run directly or through the dotnet host, without a shell.</summary>
    private static ProcessStartInfo WorkerStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path names the host, so the program's dll has to be
        // the first argument, ahead of "simulate".
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Only reached under the dotnet host, where the program is a plain Twofold.dll beside its base folder.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        }

        return start;
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // Returns the next argument whatever it looks like, and null when the name is absent or
        // last. In "--seeds --levels 5" the value of --seeds is "--levels", which TryInt then
        // refuses.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static bool TryInt(string[] args, string name, int fallback, out int value)
    {
        // A missing option succeeds with the fallback. Text that is present must be plain digits
        // that fit an int and be at least 1, so "0", "-2" and "x" return false.
        value = fallback;
        return Option(args, name) is not { } text
            || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1);
    }
}
