/*
 * Plays levels with no window and prints the outcome as JSON lines. Run checks the content and the
 * data folder first, then builds the log, the preference store, the runtime and the session in
 * that order, as each needs the ones before it. Results go through ResultLines, one line each and
 * a summary at the end. When no data folder was named, the run owns a temporary one, which is
 * removed by the finally block or, on a stop signal, by ScratchCleanup.
 */
using System.Text.Json;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Game.Simulation;

namespace Twofold.Desktop.Commands;

/// <summary>
/// <c>simulate --levels N [--from L] [--seed S] [--data-dir D] [--content DIR]</c>: plays N levels headless with the bot as
/// the player and prints one JSON line per level and a summary line (with the physics share of the wall time and
/// the bodies and contacts of the physics world). <c>simulate --report</c> is the balance report
/// (<see cref="BalanceCommand"/>).
/// </summary>
internal static class SimulateCommand
{
    public static int Run(SimulateOptions options, TextWriter output, TextWriter error)
    {
        var contentDir = ContentDirectory.Find(options.Content);
        if (contentDir is null || !Directory.Exists(contentDir))
        {
            error.WriteLine($"simulate: content directory not found: {contentDir ?? "no content/ beside the executable"}");
            return ExitCodes.BadContent;
        }

        var loaded = ContentLoader.Load(contentDir);
        // Content problems are warnings here: they go to the error writer, which keeps the output
        // pure JSON, and the run goes on with the levels that did load.
        foreach (var p in loaded.Problems)
        {
            error.WriteLine(p.ToString());
        }

        if (loaded.Content.Levels.Count == 0)
        {
            error.WriteLine("simulate: no level to play");
            return ExitCodes.BadContent;
        }

        // Without --data-dir the run saves into a fresh private folder, never over the player's progress.
        var scratch = options.DataDir is null;
        string dataDir;
        try
        {
            dataDir = options.DataDir ?? Directory.CreateTempSubdirectory("twofold-simulate-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"simulate: cannot make a temporary folder: {e.Message}");
            return ExitCodes.CannotWrite;
        }

        // Tried before the log and the store use the folder, so an unusable path ends in one line
        // and an exit code.
        if (OutputPaths.PrepareFolder(dataDir) is { } unusable)
        {
            error.WriteLine($"simulate: cannot use the data folder {dataDir}: {unusable}");
            return ExitCodes.CannotWrite;
        }

        // Only a temporary folder gets the signal handlers; one named by the user must never be
        // deleted. Declared outside the try, the handlers stay registered until the finally block
        // has removed the folder.
        using var cleanup = scratch ? ScratchCleanup.For(dataDir) : null;
        try
        {
            var log = new Log(new FileLogSink(dataDir));
            var store = new FilePreferenceStore(log, dataDir, Twofold.Game.Flow.GameManager.SavedBounds);
            // The start level is saved before the runtime is built on the same store. With
            // --data-dir this overwrites the level saved in that folder.
            if (options.From is { } from)
            {
                store.SetInt("level", from);
                store.Save();
            }

            var runtime = new GameRuntime(store, log);
            // Seeded before the session exists, so that the session's random draws start from the
            // requested seed.
            runtime.Random.InitState(options.Seed);
            try
            {
                runtime.Physics.LoadLayers(Path.Combine(contentDir, "physics.json"));
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                error.WriteLine($"simulate: {e.Message}");
                return ExitCodes.BadContent;
            }

            var session = new HeadlessSession(runtime, loaded.Content);

            var results = new List<LevelResult>();
            foreach (var result in session.Play(options.Levels))
            {
                // Kept for the summary, while the line itself is written as soon as the session
                // hands over the result.
                results.Add(result);
                output.WriteLine(ResultLines.Level(result));
            }

            output.WriteLine(ResultLines.Summary(results));
            return ExitCodes.Ok;
        }
        finally
        {
            if (scratch)
            {
                TryDelete(dataDir);
            }
        }
    }

    /// <summary>
    /// Failures are swallowed because this runs in a finally block, where a new exception would
    /// replace the exit code or the error already on its way. A folder that is already gone raises
    /// an IOException too.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

}

/// <summary>What <c>simulate</c> was asked: levels to play, the first level, the seed, the folder to save into and the content.</summary>
internal sealed record SimulateOptions(int Levels, int? From = null, int Seed = 1, string? DataDir = null, string? Content = null);

/// <summary>The JSON lines of a simulation.</summary>
internal static class ResultLines
{
    public static string Level(LevelResult r) => Write(w =>
    {
        w.WriteNumber("level", r.Level);
        // The field appears only when the two numbers differ, so a reader must take a missing
        // "played" as equal to "level".
        if (r.Played != r.Level)
        {
            w.WriteNumber("played", r.Played);
        }

        w.WriteString("result", r.Won ? "win" : "loss");
        w.WriteNumber("rank", r.Rank);
        w.WriteBoolean("multiplied", r.Multiplied);
        w.WriteNumber("gems", r.Gems);
        w.WriteNumber("raceSeconds", Math.Round(r.RaceSeconds, 3));
        w.WriteBoolean("timedOut", r.TimedOut);
        w.WriteNumber("wallMs", Math.Round(r.WallSeconds * 1000, 1));
    });

    /// <summary>
    /// An empty list gives zeros throughout. The guards are needed because a division of zero by
    /// zero gives NaN, which the JSON writer rejects, and Max and Average throw on an empty array.
    /// </summary>
    public static string Summary(IReadOnlyList<LevelResult> results) => Write(w =>
    {
        var levels = results.Count;
        var wins = results.Count(r => r.Won);
        var gameSeconds = results.Sum(r => r.RaceSeconds);
        var wallSeconds = results.Sum(r => r.WallSeconds);
        // Levels without these figures are left out, so they do not pull the means down as zeros
        // would.
        var feels = results.Where(r => r.Feel is not null).Select(r => r.Feel!).ToArray();
        w.WriteNumber("levels", levels);
        w.WriteNumber("wins", wins);
        w.WriteNumber("winRate", levels == 0 ? 0 : Math.Round(wins / (double)levels, 3));
        w.WriteNumber("gems", results.Sum(r => r.Gems));
        w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 2));
        w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
        // Game time over wall time: 120 game seconds played in 4 s gives 30.
        w.WriteNumber("speedMultiple", wallSeconds <= 0 ? 0 : Math.Round(gameSeconds / wallSeconds, 1));
        w.WriteNumber("physicsShare", wallSeconds <= 0 ? 0 : Math.Round(results.Sum(r => r.PhysicsSeconds) / wallSeconds, 3));
        w.WriteNumber("bodiesMax", feels.Length == 0 ? 0 : feels.Max(f => f.MaxBodies));
        // A mean of the levels' own means, not weighted by race length: 10 and 20 give 15 however
        // long each race ran.
        w.WriteNumber("bodiesMean", feels.Length == 0 ? 0 : Math.Round(feels.Average(f => f.MeanBodies), 1));
        w.WriteNumber("contactsMax", feels.Length == 0 ? 0 : feels.Max(f => f.MaxContacts));
        w.WriteNumber("contactsMean", feels.Length == 0 ? 0 : Math.Round(feels.Average(f => f.MeanContacts), 1));
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because it buffers and flushes the
        // last bytes on disposal; reading earlier would cut the JSON short.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
