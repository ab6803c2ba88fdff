/*
 * Decodes a PNG file into an array of colours so that tests can check sizes and sample pixels.
 * Read walks the chunks, joins the compressed data, inflates it and undoes each row's filter
 * before packing the pixels. Anything outside the supported format fails an assertion or throws,
 * so a wrong picture is not returned silently.
 */
using System.IO.Compression;

namespace Twofold.Desktop.Tests;

/// <summary>Just enough of a PNG reader for the screenshots the game writes: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels as 0xRRGGBB, row by row from the top.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// Only the array's bounds are checked: an x equal to Width reads the first pixel of the next
    /// row.
    /// </summary>
    public uint this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Distinct colours on a grid of every <paramref name="step"/>-th pixel: a nearly blank picture has few.</summary>
    public int DistinctColours(int step = 8)
    {
        // With the default step a 1280x720 picture gives 160 x 90 = 14400 samples. The step must
        // be above zero or the loops never end.
        var colours = new HashSet<uint>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                colours.Add(this[x, y]);
            }
        }

        return colours.Count;
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BigEndian(bytes, at);
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BigEndian(bytes, at + 8);
                height = BigEndian(bytes, at + 12);
                Assert.Equal(8, data[8]);
                // Colour type 2 has three bytes a pixel and type 6 has four.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {data[9]}") };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            // Length, type and checksum take 4 bytes each besides the data: a 13-byte IHDR at 8
            // puts the next chunk at 33. The checksum is not verified.
            at += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var scan = raw.ToArray();
        var stride = width * channels;
        // The row above the first counts as zeros. The two buffers swap after each row, since
        // filters need the decoded row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1.
            var filter = scan[y * (stride + 1)];
            Array.Copy(scan, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The decoded bytes to the left, above and above left, one whole pixel apart; left
                // of the first pixel they are zero.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                // Alpha is dropped: 255, 128, 0 becomes 0xFF8000.
                pixels[y * width + x] = (uint)(row[x * channels] << 16 | row[x * channels + 1] << 8 | row[x * channels + 2]);
            }

            (previous, row) = (row, previous);
        }

        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}
