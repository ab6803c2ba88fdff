namespace Twofold.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        return HeadlessDemo.Run();
    }
}
