namespace Twofold.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "validate")
        {
            return Commands.ValidateCommand.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "simulate")
        {
            return Commands.SimulateCommand.Run(args, Console.Out, Console.Error);
        }

        return HeadlessDemo.Run();
    }
}
