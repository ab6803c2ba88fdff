using Twofold.Engine.Storage;

namespace Twofold.Desktop.Commands;

/// <summary>
/// Checks, before any work, that the folders and files a command will write can be made and written, so a bad
/// path ends the command with one line instead of an exception halfway.
/// </summary>
internal static class OutputPaths
{
    /// <summary>Makes the folder when missing and writes a probe file in it; null when usable, else why not.</summary>
    public static string? PrepareFolder(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (!Directory.Exists(full) && Path.Exists(full))
            {
                return $"{RegularFile.DescribeSpecial(full) ?? "a file"} is in its place, not a folder";
            }

            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".twofold-write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Reason(e);
        }
    }

    /// <summary>Checks that a file can be written at <paramref name="path"/> (its folder is made); null when it can, else why not.</summary>
    public static string? PrepareFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.Exists(full) && RegularFile.DescribeSpecial(full) is { } what)
            {
                return $"{what} is in its place";
            }

            var folder = Path.GetDirectoryName(full);
            return string.IsNullOrEmpty(folder) ? null : PrepareFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Reason(e);
        }
    }

    private static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.');
}
