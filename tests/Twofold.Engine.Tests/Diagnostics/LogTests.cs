using Twofold.Engine.Diagnostics;

namespace Twofold.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Every_sink_gets_each_line_in_order_with_its_level()
    {
        var first = new CaptureLogSink();
        var second = new CaptureLogSink();
        var log = new Log(first, second);

        log.Info("started");
        log.Error("save failed");
        log.Error("ad callback", new InvalidOperationException("boom"));

        LogEntry[] expected =
        [
            new(LogLevel.Info, "started"),
            new(LogLevel.Error, "save failed"),
            new(LogLevel.Error, "ad callback: InvalidOperationException: boom"),
        ];
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
        Assert.Equal(expected[1..], first.Errors);

        first.Clear();
        Assert.Empty(first.Lines);
    }

    [Fact]
    public void Capture_sink_keeps_every_line_from_concurrent_writers_in_per_thread_order()
    {
        const int threads = 8;
        const int perThread = 2000;
        var sink = new CaptureLogSink();
        var log = new Log(sink);

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                log.Info($"{t}:{i}");
            }
        });

        var lines = sink.Lines;
        Assert.Equal(threads * perThread, lines.Count);
        foreach (var group in lines.Select(l => l.Message.Split(':')).GroupBy(p => p[0]))
        {
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(p => int.Parse(p[1])));
        }
    }

    [Fact]
    public void Console_sink_sends_info_to_output_and_errors_to_error_with_prefixes()
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output, error));

        log.Info("loaded");
        log.Error("disk full");

        Assert.Equal("[I] loaded\n", output.ToString());
        Assert.Equal("[E] disk full\n", error.ToString());
    }
}
