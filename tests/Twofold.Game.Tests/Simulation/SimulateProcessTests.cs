using Twofold.Testing;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Twofold.Game.Tests.Simulation;

/// <summary>
/// Runs the built game's <c>simulate</c> command in two processes at once with the same seed and compares what they
/// print. Same-seed sessions inside one process can agree while separate processes do not (anything seeded per
/// process, such as <see cref="HashCode"/>, stays the same within one). Thirteen levels: a divergence in the physics
/// (a shape reshaped in place once showed first in level 11) needs many races to show; two levels did not catch one.
/// </summary>
public class SimulateProcessTests(ITestOutputHelper output)
{
    private const int Levels = 13;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Fields that measure the machine, not the game.</summary>
    private static readonly string[] WallFields = ["wallMs", "wallSeconds", "speedMultiple", "physicsShare"];

    [Fact]
    public void TwoProcessesWithTheSameSeedPrintTheSameResults()
    {
        var dll = DesktopDll();
        using var first = Start(dll);
        using var second = Start(dll);
        var a = Finish(first, "first");
        var b = Finish(second, "second");

        Assert.Equal(Levels + 1, a.Count); // the levels and the summary
        Assert.Equal(a, b);
    }

    private static Process Start(string dll)
    {
        var start = ChildProcesses.Dotnet(dll, ["simulate", "--levels", Levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1"]);
        start.WorkingDirectory = Path.GetDirectoryName(dll)!;

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
    }

    private List<string> Finish(Process child, string name)
    {
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"{name} run did not finish within {Limit.TotalSeconds} s");
        }

        var text = stdout.Result;
        output.WriteLine($"{name}:\n{text}");
        Assert.True(child.ExitCode == 0, $"{name} run exited with {child.ExitCode}: {stderr.Result}");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(WithoutWallTime)
            .ToList();
    }

    private static string WithoutWallTime(string line)
    {
        var node = JsonNode.Parse(line)!.AsObject();
        foreach (var field in WallFields)
        {
            node.Remove(field);
        }

        return node.ToJsonString();
    }

    internal static string DesktopDll()
    {
        var path = typeof(SimulateProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DesktopDll").Value!;
        path = Path.GetFullPath(path);
        Assert.True(File.Exists(path), $"build Twofold.Desktop first; not found: {path}");
        return path;
    }
}
