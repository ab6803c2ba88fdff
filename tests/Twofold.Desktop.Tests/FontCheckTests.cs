using Twofold.Testing;
using System.Collections.Concurrent;
using Twofold.Desktop.Text;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>Damaged fonts never reach the native loader unchecked, and the game starts with raylib's own font instead.</summary>
public sealed class FontCheckTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Damage that leaves a font the loader reads safely: every glyph empty, or odd advance widths.</summary>
    private static readonly HashSet<string> Harmless = ["loca zeroed", "glyf zeroed", "hmtx random"];

    private readonly string folder = Directory.CreateTempSubdirectory("twofold-fonts-").FullName;

    public static TheoryData<string> Damaged => [.. DamagedFonts.Names];

    [Fact]
    public void TheShippedFont_Passes() =>
        Assert.Null(FontCheck.Check(File.ReadAllBytes(DamagedFonts.ShippedPath), FontCheck.GameCodepoints()));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFont_IsRefusedWithAReason_UnlessItsDamageIsHarmless(string damage)
    {
        var problem = FontCheck.Check(DamagedFonts.Make(damage), FontCheck.GameCodepoints());
        output.WriteLine($"{damage}: {problem ?? "accepted"}");
        if (Harmless.Contains(damage))
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(problem));
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public async Task AFifoInTheFontsPlace_IsRefusedWithoutBlocking()
    {
        var path = Path.Combine(folder, "font.ttf");
        Assert.Equal(0, Fifo.Make(path));
        var (bytes, problem) = await Task.Run(() => (FontCheck.Read(path, FontCheck.GameCodepoints(), out var problem), problem))
            .WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(bytes);
        Assert.Equal("not a regular file (a FIFO)", problem);
    }

    [DisplayFact(Needs.Display | Needs.Xvfb)]
    public void EveryDamagedFont_StartsTheGameWithoutANativeCrash_OnRaylibsOwnFontWhenRefused()
    {
        // A screen of its own: the games started here do not compete with other tests for the shared one.
        using var display = PrivateDisplay.Start();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(DamagedFonts.Names, new ParallelOptions { MaxDegreeOfParallelism = 6 }, damage =>
        {
            var root = Path.Combine(folder, damage.Replace(' ', '-').Replace(',', '-'));
            var content = Path.Combine(root, "content");
            ContentCopy.To(content);
            File.WriteAllBytes(Path.Combine(content, "fonts", GameFont.FileName), DamagedFonts.Make(damage));
            var run = ChildProgram.Finish(
                ChildProgram.Start(root, ["--content", content, "--data-dir", Path.Combine(root, "data"), "--screenshot", Path.Combine(root, "shot.png"), "--after", "0"],
                    display.Name),
                TimeSpan.FromSeconds(90));
            var fellBack = run.Error.Contains("using raylib's built-in font", StringComparison.Ordinal);
            if (run.ExitCode != 0 || fellBack == Harmless.Contains(damage) || run.Error.Contains("   at ", StringComparison.Ordinal))
            {
                failures.Add($"{damage}: exit {run.ExitCode}, fell back {fellBack}: {run.Error.Trim()} {run.Output.Trim()}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
