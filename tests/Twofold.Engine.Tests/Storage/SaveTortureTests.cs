/*
 * Four lanes run side by side, each with its own folder and seeded delays. RunLane starts a child,
 * waits for its "ready" line, kills it after a short sleep and opens the file it left. The folder
 * is kept between kills, so the stored counter carries on from child to child and must not go
 * back.
 */
using Twofold.Testing;
using System.Diagnostics;
using System.Reflection;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Xunit.Abstractions;

namespace Twofold.Engine.Tests.Storage;

/// <summary>
/// Kills a child process that saves in a tight loop at random moments, then checks the
/// file it leaves. TWOFOLD_TORTURE_KILLS sets the number of kills for a long manual run.
/// </summary>
public class SaveTortureTests(ITestOutputHelper output)
{
    private const int DefaultKills = 1000;
    private const int Lanes = 4;
    private const int Seed = 20261223;

    [Fact]
    public void ASaveKilledAtAnyMomentLeavesTheOld_OrTheNewValue()
    {
        // A missing, unreadable or non-positive setting falls back to the default.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_TORTURE_KILLS"), out var n) && n > 0 ? n : DefaultKills;
        var dll = TortureDll();
        var clock = Stopwatch.StartNew();

        // Lanes work in separate folders so child start-up costs overlap.
        var lanes = new (int Final, int FromBackup)[Lanes];
        // The first lanes take the remainder: 10 kills are split into 3, 3, 2 and 2.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            lanes[lane] = RunLane(dll, Seed + lane, (kills / Lanes) + (lane < kills % Lanes ? 1 : 0)));

        output.WriteLine(
            $"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s; final counters {string.Join(", ", lanes.Select(l => l.Final))}; " +
            $"{lanes.Sum(l => l.FromBackup)} kills landed between the two renames");
    }

    private static (int Final, int FromBackup) RunLane(string dll, int seed, int kills)
    {
        using var dir = new TestDirectory();
        var random = new Random(seed);
        var last = 0;
        var fromBackup = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            using (var child = StartChild(dll, dir.Path))
            {
                var line = child.StandardOutput.ReadLineAsync();
                var ready = line.Wait(TimeSpan.FromSeconds(30)) && line.Result == "ready";
                if (ready)
                {
                    // The upper bound is exclusive, so the sleep is 5 to 60 ms.
                    Thread.Sleep(random.Next(5, 61));
                }

                // Read before the kill, since afterwards a child that ended by itself would look
                // the same as one that was killed.
                var stoppedEarly = child.HasExited;
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                if (!ready || stoppedEarly)
                {
                    // After a timeout the line is still pending, and reading its result would
                    // block.
                    var said = line.IsCompletedSuccessfully ? line.Result : "nothing";
                    Assert.Fail($"seed {seed}, kill {kill}: child said [{said}], exit {child.ExitCode}: {child.StandardError.ReadToEnd()}");
                }
            }

            var capture = new CaptureLogSink();
            // Before the first finished save there is no file, and the value is 0, which matches
            // the start of last.
            var value = new FilePreferenceStore(new Log(capture), dir.Path).GetInt("value");
            var where = $"seed {seed}, kill {kill}";
            Assert.True(capture.Errors.Count == 0, $"{where}: {string.Join(" | ", capture.Errors)}");
            // An equal value is allowed, because the kill may come before the child finishes a new
            // save.
            Assert.True(value >= last, $"{where}: value went back from {last} to {value}");
            last = value;
            // With errors ruled out above, a logged line means that the value came from the
            // backup.
            fromBackup += capture.Lines.Count;
        }

        // Each run saves many times in its 5-60 ms, so a lane that barely moved never exercised the loop.
        Assert.True(last >= kills, $"seed {seed}: only {last} saves in {kills} runs");
        // Also rules out a damaged file that was set aside on the way, by a child or by a check.
        Assert.DoesNotContain(dir.FileNames(), f => f.Contains(".corrupt-", StringComparison.Ordinal));
        return (last, fromBackup);
    }

    private static Process StartChild(string dll, string directory)
    {
        var start = ChildProcesses.Dotnet(dll, [directory]);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the torture child");
    }

    /// <summary>
    /// The path is read from metadata built into this assembly, and Single throws unless exactly
    /// one entry has the key.
    /// </summary>
    private static string TortureDll()
    {
        var path = typeof(SaveTortureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveTortureDll").Value!;
        path = Path.GetFullPath(path);
        Assert.True(File.Exists(path), $"build Twofold.SaveTorture first; not found: {path}");
        return path;
    }
}
