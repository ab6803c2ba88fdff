namespace Twofold.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Twofold");
        return 0;
    }
}
