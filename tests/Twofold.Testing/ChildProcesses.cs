using System.Diagnostics;

namespace Twofold.Testing;

/// <summary>Child processes of the tests, started alike.</summary>
public static class ChildProcesses
{
    /// <summary>
    /// A start of <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> with its output redirected. The
    /// child's runtime opens no diagnostics channel (DOTNET_EnableDiagnostics=0): a killed child cannot remove its
    /// diagnostics socket and debug pipes from the temp folder, so it makes none.
    /// </summary>
    public static ProcessStartInfo Dotnet(string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        return start;
    }
}
