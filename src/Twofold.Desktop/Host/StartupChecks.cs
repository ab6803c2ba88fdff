using Twofold.Desktop.Commands;
using Twofold.Engine.Storage;

namespace Twofold.Desktop.Host;

/// <summary>What the game checks before it opens a window: the folders and files it will write.</summary>
internal static class StartupChecks
{
    /// <summary>
    /// Resolves and prepares the data folder and checks the screenshot's path; null when all is usable, else the
    /// exit code after one line on standard error.
    /// </summary>
    public static int? Fail(HostOptions options, out string dataDirectory)
    {
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        }
        catch (InvalidOperationException e)
        {
            dataDirectory = "";
            Console.Error.WriteLine($"Twofold: {e.Message}");
            return ExitCodes.CannotWrite;
        }

        // A game that cannot save would lose the player's progress without a word: refuse to start instead.
        if (OutputPaths.PrepareFolder(dataDirectory) is { } folderProblem)
        {
            Console.Error.WriteLine($"Twofold: cannot use the data folder {dataDirectory}: {folderProblem}");
            return ExitCodes.CannotWrite;
        }

        if (options.ScreenshotPath is { } shot && OutputPaths.PrepareFile(shot) is { } shotProblem)
        {
            Console.Error.WriteLine($"Twofold: cannot write the screenshot {Path.GetFullPath(shot)}: {shotProblem}");
            return ExitCodes.CannotWrite;
        }

        return null;
    }
}
