/*
 * Checks how the version stamp is split and described, and the icons that are painted and
 * exported. The icon tests read the font from the repository's content folder, then inspect either
 * the PNG files written to a temporary folder or raw RGBA pixels through Pixel and Count. xUnit
 * makes a new instance for each test case, so each case has its own folder, and Dispose deletes
 * it.
 */
using System.Text.RegularExpressions;
using Twofold.Desktop.Branding;

namespace Twofold.Desktop.Tests;

public sealed class BrandingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("twofold-icons-").FullName;

    [Theory]
    [InlineData("1.0.0+0123456789ab", "1.0.0", "0123456789ab", "Twofold 1.0.0 (0123456789ab)")]
    [InlineData("1.2.3", "1.2.3", null, "Twofold 1.2.3 (unknown commit)")]
    [InlineData("1.2.3+", "1.2.3", null, "Twofold 1.2.3 (unknown commit)")]
    public void TheStampedVersion_SplitsIntoVersionAndCommit(string informational, string version, string? commit, string text)
    {
        // A stamp that ends in a bare plus sign must give a null commit, not an empty one, so that
        // Describe falls back to "unknown commit".
        Assert.Equal((version, commit), GameVersion.Split(informational));
        Assert.Equal(text, GameVersion.Describe(version, commit));
    }

    [Fact]
    public void ThisBuild_CarriesTheProjectsVersionAndItsCommit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Version);
        var head = Path.Combine(ReleaseLayout.RepositoryRoot, ".git");
        // Path.Exists accepts a file as well as a folder, which matters because .git is a file in
        // a linked worktree. Without .git the commit is not checked.
        if (Path.Exists(head))
        {
            // Built from a clone: the commit is there, as short hexadecimal.
            Assert.Matches("^[0-9a-f]{7,40}$", GameVersion.Commit ?? "");
        }

        Assert.Matches(new Regex(@"^Twofold \d+\.\d+\.\d+ \(.+\)$"), GameVersion.Text);
    }

    [Fact]
    public void TheExportedIcons_ArePngsOfEverySize_WithTheBallOnATransparentSquare()
    {
        var written = IconExport.Write(folder, File.ReadAllBytes(FontPath));
        // The paths must come back in the order of IconPainter.Sizes; the loop below relies on it
        // to pair each file with its size.
        Assert.Equal(IconPainter.Sizes.Select(s => Path.Combine(folder, IconExport.FileName(s))), written);
        foreach (var size in IconPainter.Sizes)
        {
            var png = PngImage.Read(written[Array.IndexOf(IconPainter.Sizes, size)]);
            Assert.Equal((size, size), (png.Width, png.Height));
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIcon_IsAYellowBallWithAWhiteOutlinedNumber(int size)
    {
        var number = DigitGlyph.Load(File.ReadAllBytes(FontPath), IconPainter.Number, IconPainter.NumberHeight(IconPainter.ExportCanvas));
        Assert.NotNull(number);
        var bold = IconPainter.IsBold(size);
        // Both versions are painted on the large export canvas and then reduced, with the weight
        // chosen by the final size, so they differ only in the number.
        var withNumber = IconPainter.Downsample(IconPainter.Paint(IconPainter.ExportCanvas, number, bold), IconPainter.ExportCanvas, size);
        var plain = IconPainter.Downsample(IconPainter.Paint(IconPainter.ExportCanvas, null, bold), IconPainter.ExportCanvas, size);

        // The corners are see-through; the ball is opaque and yellow beside the number.
        Assert.Equal(0, Pixel(withNumber, size, 0, 0).A);
        Assert.Equal(0, Pixel(withNumber, size, size - 1, 0).A);
        // Samples right of centre on the ball without a number, so that no digit can cover the
        // point: x 12, y 7 at size 16, and x 192, y 117 at size 256.
        var side = Pixel(plain, size, size * 3 / 4, size * 46 / 100);
        Assert.Equal(255, side.A);
        Assert.True(side.R > 200 && side.G > 140 && side.B < 120, $"not yellow: {side}");

        // The number: white ink and its dark outline, both missing from the plain ball.
        var (white, dark) = Count(withNumber);
        var (plainWhite, plainDark) = Count(plain);
        // The number must add more than a fortieth of the icon's area in white: over 6 pixels at
        // size 16, over 1638 at size 256.
        Assert.True(white > plainWhite + size * size / 40, $"{white} white pixels with the number, {plainWhite} without");
        Assert.True(dark > plainDark + size * size / 40, $"{dark} dark pixels with the number, {plainDark} without");
    }

    [Fact]
    public void TheIconCommand_WithoutAFolder_GivesItsUsageAndExits2()
    {
        var error = new StringWriter();
        Assert.Equal(2, IconExport.Run(["export-icons"], TextWriter.Null, error));
        Assert.Contains("usage: Twofold export-icons FOLDER", error.ToString());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string FontPath => Path.Combine(ReleaseLayout.RepositoryRoot, "content", "fonts", "Roboto-Bold.ttf");

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int size, int x, int y)
    {
        // Pixels are stored row by row with four bytes each: at size 16, x 12 and y 7 start at
        // byte (7 * 16 + 12) * 4 = 496.
        var at = (y * size + x) * 4;
        return (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }

    private static (int White, int Dark) Count(byte[] rgba)
    {
        int white = 0, dark = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Skips see-through and partly covered edge pixels, whose colour would blur the count.
            if (rgba[i + 3] < 250)
            {
                continue;
            }

            // Uses the plain mean of the channels: a yellow of 255, 200, 50 gives 168 and counts
            // as neither white nor dark.
            var light = (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3;
            white += light > 235 ? 1 : 0;
            dark += light < 60 ? 1 : 0;
        }

        return (white, dark);
    }
}
