/*
 * Checks PngImage.Decode by a round trip: random pixels are filtered, compressed and wrapped into
 * a PNG in memory, decoded, and compared pixel by pixel. Encode applies the forward filters with
 * its own predictor, PaethOf, and Chunk frames each piece. Because the encoder shares no code with
 * the decoder, a slip in one shows up as a mismatch.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The screenshot checks' PNG decoder, on small images whose rows use every filter type.</summary>
public sealed class PngImageTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void EveryFilterTypeDecodesToTheOriginalPixels(byte colourType)
    {
        var channels = colourType == 6 ? 4 : 3;
        // Five rows are enough for Encode to use each of the filter types 0 to 4 once.
        const int width = 7, height = 5;
        var pixels = new byte[height][];
        // A fixed seed per colour type gives the same pixels on each run, so a failure can be
        // repeated.
        var random = new Random(colourType);
        for (var y = 0; y < height; y++)
        {
            pixels[y] = new byte[width * channels];
            random.NextBytes(pixels[y]);
        }

        var image = PngImage.Decode(Encode(width, height, colourType, pixels));

        Assert.Equal((width, height), (image.Width, image.Height));
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // For RGBA the fourth byte is left out of the comparison, since the decoder keeps only
            // RGB.
            var p = pixels[y].AsSpan(x * channels);
            Assert.Equal((p[0], p[1], p[2]), image[x, y]);
        }
    }

    /// <summary>Row y is filtered with filter type y (0 to 4).</summary>
    private static byte[] Encode(int width, int height, byte colourType, byte[][] rows)
    {
        var bpp = colourType == 6 ? 4 : 3;
        var raw = new MemoryStream();
        var above = new byte[width * bpp];
        for (var y = 0; y < height; y++)
        {
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            var row = rows[y];
            for (var i = 0; i < row.Length; i++)
            {
                // Predictions use the unfiltered bytes of this row and the one above, because
                // those are the values the decoder will have restored when it reaches the same
                // position.
                int left = i >= bpp ? row[i - bpp] : 0, up = above[i], upLeft = i >= bpp ? above[i - bpp] : 0;
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => PaethOf(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256, and the decoder's addition wraps back: 10 - 20
                // is stored as 246, and 246 + 20 gives 10 again.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            above = row;
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes out its final bytes, so this must finish before the
        // compressed data is read below.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zlib);

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        // Split image data over two chunks, as encoders may.
        var data = compressed.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static int PaethOf(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties resolve to a, then b, then c, as in the decoder; another order would predict
        // different bytes.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes a big-endian data length, the four-letter type, the data and four bytes in the
    /// checksum's place. The length counts the data alone.
    /// </summary>
    private static void Chunk(Stream into, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        into.Write(length);
        into.Write(Encoding.ASCII.GetBytes(type));
        into.Write(data);
        // The decoder does not check checksums.
        into.Write(new byte[4]);
    }
}
