using Twofold.Desktop.Branding;
using Twofold.Desktop.Host;

namespace Twofold.Desktop;

internal static class Program
{
    private static int Main(string[] args)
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
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine(GameVersion.Text);
            return 0;
        }

        // Raylib ends the process without a word when no display answers: ask first.
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }

        return new GameHost(options, Console.Out, timeline).Run();
    }
}
