using Twofold.Desktop.Branding;
using Twofold.Desktop.Host;

namespace Twofold.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            // The last stop: whatever was not foreseen still ends in one line, not a stack trace.
            Console.Error.WriteLine($"Twofold: internal error: {e.GetType().Name}: {OneLine(e.Message)}");
            return ExitCodes.Internal;
        }
    }

    private static int Run(string[] args)
    {
        var timeline = new StartupTimeline();
        timeline.Mark("runtime start");
        if (args.Length > 0 && args[0] == "validate")
        {
            return Commands.ValidateCommand.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "simulate")
        {
            return Commands.SimulateCommand.Run(args, Console.Out, Console.Error);
        }

        // Hidden: the release build writes the desktop entry's icons with it.
        if (args.Length > 0 && args[0] == IconExport.CommandName)
        {
            return IconExport.Run(args, Console.Out, Console.Error);
        }

        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Twofold: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitCodes.Usage;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return ExitCodes.Ok;
        }

        if (options.Version)
        {
            Console.Out.WriteLine(GameVersion.Text);
            return ExitCodes.Ok;
        }

        // Raylib ends the process without a word when no display answers: ask first.
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Usage;
        }

        return new GameHost(options, Console.Out, timeline).Run();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
