using Twofold.Desktop.Host;
using Twofold.Desktop.Measuring;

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

        // Raylib ends the process without a word when no display answers: ask first.
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }

        return new DesktopApp(options, Console.Out, timeline).Run();
    }
}
