using System.Text.RegularExpressions;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Tests.Storage;

namespace Twofold.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    [Fact]
    public void RotatesBeforeTheSizeBoundKeepingOneOldFile()
    {
        using var dir = new TestDirectory();
        const long bound = 300;
        var sink = new FileLogSink(dir.Path, bound);
        var log = new Log(sink);

        for (var i = 0; i < 40; i++)
        {
            log.Error($"line {i:D2}");
        }

        Assert.Equal(["twofold.log", "twofold.log.1"], Directory.GetFiles(Path.GetDirectoryName(sink.FilePath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(sink.FilePath).Length, 1, bound);
        Assert.InRange(new FileInfo(sink.OldFilePath).Length, bound - 40, bound);

        // Old then current file: the newest lines, consecutive, ending with the last one.
        var lines = File.ReadAllLines(sink.OldFilePath).Concat(File.ReadAllLines(sink.FilePath)).ToArray();
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[E\] line \d\d$", l));
        var numbers = lines.Select(l => int.Parse(Regex.Match(l, @"\d\d$").Value)).ToArray();
        Assert.Equal(Enumerable.Range(40 - numbers.Length, numbers.Length), numbers);
    }

    [Fact]
    public void AnIoFailureDisablesTheSinkWithOneFallbackLine_AndNoThrow()
    {
        using var dir = new TestDirectory();
        File.WriteAllText(dir.File("logs"), "a file where the logs folder should be");
        var fallback = new StringWriter();
        var sink = new FileLogSink(dir.Path, fallback: fallback);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");

        Assert.True(sink.IsDisabled);
        var line = Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[E] log file " + sink.FilePath + " disabled:", line);
    }

    [Fact]
    public void AFileOrFolderDeletedBetweenLines_IsMadeAgainWithTheNextLine()
    {
        using var dir = new TestDirectory();
        var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Info, "before");

        File.Delete(sink.FilePath);
        sink.Write(LogLevel.Info, "after the file went");
        Assert.EndsWith(" [I] after the file went", Assert.Single(File.ReadAllLines(sink.FilePath)));

        Directory.Delete(Path.GetDirectoryName(sink.FilePath)!, recursive: true);
        sink.Write(LogLevel.Error, "after the folder went");
        Assert.EndsWith(" [E] after the folder went", Assert.Single(File.ReadAllLines(sink.FilePath)));
        Assert.False(sink.IsDisabled);
    }
}
