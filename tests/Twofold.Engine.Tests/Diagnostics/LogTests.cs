using Twofold.Engine.Diagnostics;
using Twofold.Engine.Tests.Storage;

namespace Twofold.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void EverySinkGetsEachLineInOrderWithItsLevel()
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
    public void CaptureSinkKeepsEveryLineFromConcurrentWritersInPerThreadOrder()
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
    public void ConsoleSinkSendsInfoToOutput_AndErrorsToErrorWithPrefixes()
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output, error));

        log.Info("loaded");
        log.Error("disk full");

        Assert.Equal("[I] loaded\n", output.ToString());
        Assert.Equal("[E] disk full\n", error.ToString());
    }

    public static TheoryData<string> WritingSinks => ["console", "file"];

    [Theory]
    [MemberData(nameof(WritingSinks))]
    public void AfterAWarmPass_ALineAllocatesNothingInTheSink(string kind)
    {
        using var dir = new TestDirectory();
        using var nowhere = new StreamWriter(Stream.Null);
        ILogSink sink = kind == "file" ? new FileLogSink(dir.Path) : new ConsoleLogSink(nowhere, nowhere);
        string[] messages = ["Banner ad loaded.", "Interstitial ad recorded an impression.", "ünïcödé is wider in bytes"];
        foreach (var message in messages)
        {
            sink.Write(LogLevel.Info, message);
            sink.Write(LogLevel.Error, message);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            sink.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, messages[i % messages.Length]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
