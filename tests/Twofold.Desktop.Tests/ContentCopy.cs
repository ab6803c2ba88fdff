namespace Twofold.Desktop.Tests;

/// <summary>A private copy of the content shipped beside the program, to be damaged on purpose.</summary>
internal static class ContentCopy
{
    public static void To(string target)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
