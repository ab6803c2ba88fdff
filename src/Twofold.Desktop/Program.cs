using System.CommandLine;
using Twofold.Desktop.Branding;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Commands;
using Twofold.Desktop.Host;
using Twofold.Desktop.Measuring;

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
            Console.Error.WriteLine($"Twofold: internal error: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            return ExitCodes.Internal;
        }
    }

    private static int Run(string[] args)
    {
        var timeline = new StartupTimeline();
        timeline.Mark("runtime start");
        // Hidden: the release build writes the desktop entry's icons with it.
        if (args.Length > 0 && args[0] == IconExport.CommandName)
        {
            return IconExport.Run(args, Console.Out, Console.Error);
        }

        var cli = new TwofoldCommandLine();
        cli.Validate.SetAction(result => ValidateCommand.Run(cli.ContentDirOf(result), Console.Out));
        // The balance report reads its options from the checked arguments itself.
        cli.Simulate.SetAction(result => cli.BalanceAsked(result)
            ? BalanceCommand.Run(args, Console.Out, Console.Error)
            : SimulateCommand.Run(cli.SimulateOptionsOf(result), Console.Out, Console.Error));
        cli.Root.SetAction(result => cli.VersionAsked(result) ? PrintVersion() : Play(cli.HostOptionsOf(result), timeline));
        var parsed = cli.Root.Parse(args);
        if (cli.Problem(parsed) is { } problem)
        {
            Console.Error.WriteLine($"Twofold: {problem}");
            Console.Error.WriteLine(cli.HelpOf(parsed.CommandResult.Command));
            return ExitCodes.Usage;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = Console.Out, Error = Console.Error });
    }

    private static int PrintVersion()
    {
        Console.Out.WriteLine(GameVersion.Text);
        return ExitCodes.Ok;
    }

    private static int Play(HostOptions options, StartupTimeline timeline)
    {
        // Raylib ends the process without a word when no display answers: ask first.
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Usage;
        }

        return new DesktopApp(options, Console.Out, timeline).Run();
    }
}
