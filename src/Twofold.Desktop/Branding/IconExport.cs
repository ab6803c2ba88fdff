/*
 * Turns the game's font into a set of PNG icons, without opening a window. Run checks the
 * arguments, finds and reads the font, then hands its bytes to Write, which rasterises the digit,
 * paints two large canvases and boxes them down to each size. Write reports failure by throwing;
 * Run turns that into a line on the error writer and exit code 1, while wrong usage gives 2 and
 * success 0.
 */
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Game.Content;

namespace Twofold.Desktop.Branding;

/// <summary>
/// The hidden <c>export-icons FOLDER</c> command the release build calls: writes the icon as
/// <c>twofold-SIZE.png</c> for every desktop-entry size. Needs no display.
/// </summary>
internal static class IconExport
{
    public const string CommandName = "export-icons";

    /// <summary>The file name of the icon of one size.</summary>
    public static string FileName(int size) => $"twofold-{size}.png";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The command name itself is args[0], so a valid call has exactly two entries and the
        // folder is args[1].
        if (args.Count != 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            error.WriteLine($"Twofold: usage: Twofold {CommandName} FOLDER");
            return 2;
        }

        var content = ContentDirectory.Find(null);
        string? problem = null;
        var font = content is null ? null : Path.Combine(content, "fonts", GameFont.FileName);
        var bytes = font is null ? null : FontCheck.Read(font, [IconPainter.Number], out problem);
        if (bytes is null)
        {
            error.WriteLine(problem is null
                ? $"Twofold: the icon needs the game's font and it was not found ({font ?? "no content directory"})"
                : $"Twofold: the icon needs the game's font and it is bad ({font}: {problem})");
            return 1;
        }

        try
        {
            // Write returns only after the last size, so a failure midway prints no paths, though
            // smaller icons may already be on disk.
            foreach (var path in Write(args[1], bytes))
            {
                output.WriteLine(path);
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"Twofold: icons not written to {args[1]}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes every size into <paramref name="folder"/> (created if needed); returns the files written.</summary>
    public static unsafe IReadOnlyList<string> Write(string folder, byte[] font)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Loaded before the folder is created, so a font lacking the digit leaves nothing behind.
        // The ink height here is 0.48 * 512, rounded to 246 pixels.
        var number = DigitGlyph.Load(font, IconPainter.Number, IconPainter.NumberHeight(IconPainter.ExportCanvas))
            ?? throw new InvalidDataException($"the font has no '{IconPainter.Number}' to draw");
        // Painting is done once per look: 16 and 32 use the bold canvas, 48 and up the regular
        // one.
        var regular = IconPainter.Paint(IconPainter.ExportCanvas, number, bold: false);
        var bold = IconPainter.Paint(IconPainter.ExportCanvas, number, bold: true);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var size in IconPainter.Sizes)
        {
            var path = Path.GetFullPath(Path.Combine(folder, FileName(size)));
            var pixels = IconPainter.Downsample(IconPainter.IsBold(size) ? bold : regular, IconPainter.ExportCanvas, size);
            // The image only borrows this managed array, so it must stay pinned during the export
            // and must not be unloaded through raylib.
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path))
                {
                    throw new IOException($"cannot write {path}");
                }
            }

            written.Add(path);
        }

        return written;
    }
}
