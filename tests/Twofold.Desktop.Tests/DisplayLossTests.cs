using Twofold.Testing;
using Twofold.Desktop.Host;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>The X server going away under the running game.</summary>
public sealed class DisplayLossTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("twofold-display-loss-").FullName;

    [DisplayFact(Needs.Display | Needs.Xvfb)]
    public void ALostDisplay_EndsTheGameWithOneLogLineAndCode4_AndTheSaveIntact()
    {
        using var display = PrivateDisplay.Start();
        var data = Path.Combine(folder, "data");
        var log = Path.Combine(data, "logs", "twofold.log");
        var game = ChildProgram.Start(folder, ["--data-dir", data, "--bot", "--windowed"], display.Name);

        // The bot accepts the consent panel, which saves: there is a save to keep.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("the level started", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until && !game.Process.HasExited, "the level never started");
            Thread.Sleep(100);
        }

        display.Stop();
        var run = ChildProgram.Finish(game, TimeSpan.FromSeconds(30));
        var text = File.ReadAllText(log);
        output.WriteLine(text);
        output.WriteLine(run.Error);

        Assert.Equal(ExitCodes.DisplayLost, run.ExitCode);
        Assert.EndsWith($"[E] {DisplayLoss.Message}", text.TrimEnd());
        Assert.Single(text.Split('\n'), l => l.Contains(DisplayLoss.Message, StringComparison.Ordinal));
        var capture = new CaptureLogSink();
        var store = new FilePreferenceStore(new Log(capture), data);
        Assert.Empty(capture.Lines);
        Assert.True(store.HasKey("concent"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
