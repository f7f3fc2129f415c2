/*
 * Decodes a PNG held in memory into packed RGB bytes, then answers pixel, colour-count and
 * brightness queries from that array. Decode walks the chunks, gathers the IDAT bytes into one
 * stream, inflates it, and undoes each row's filter with Unfilter before copying colours out and
 * dropping alpha. Rows must be handled top to bottom, because a row's filter may refer to the row
 * above. Files it cannot handle, by signature, format, length or filter type, end in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A decoded PNG, enough for the game's own screenshots: 8-bit RGB or RGBA, not interlaced, every filter type.
/// Pixels are kept as RGB, row by row from the top.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Three bytes per pixel with no padding between rows, so its length is Width * Height * 3.
    /// </summary>
    private readonly byte[] _rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In an image 7 wide, pixel (2, 1) starts at (1 * 7 + 2) * 3 = 27.
            var i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        // channels stays 0 until an IHDR chunk is read, which is how a missing header is noticed
        // after the loop.
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var (depth, colour, interlace) = (data[8], data[9], data[12]);
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be spread over several IDAT chunks, so their data is joined
                // before inflating; a single chunk need not inflate alone.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 covers the length, type and checksum fields, four bytes each. A 13-byte IHDR
            // at offset 8 moves on to 33. The checksum is passed over unread.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("the PNG has no header");

        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row is preceded by one filter byte: a 7 by 5 RGB image needs (21 + 1) * 5 = 110
        // bytes.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("the PNG's image data is cut short");

        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the filters take as the row above the first one. The two
        // buffers swap after each row, so the finished row becomes the reference for the next.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            Unfilter(row[0], row[1..], previous, current, channels);
            for (var x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = current[x * channels];
                rgb[(y * width + x) * 3 + 1] = current[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = current[x * channels + 2];
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, rgb);
    }

    /// <summary>
    /// Rebuilds one row into the given buffer from left to right, reading back bytes it has already
    /// restored. bpp is the distance to the same channel of the pixel to the left; neighbours
    /// beyond the left edge count as 0.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, byte[] above, byte[] into, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? into[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            // The cast keeps the sum modulo 256, as PNG filtering requires: 200 + 100 gives 44.
            into[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown PNG filter type {filter}"),
            });
        }
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c. Ties go to a, then b, and that order must
    /// match the encoder's. With 10, 20 and 15, p is 15, the distances are 5, 5 and 0, and c is
    /// returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>How many different colours the image holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the three channels into one int, so equal colours collapse to one set entry.
        for (var i = 0; i < _rgb.Length; i += 3) seen.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>Mean brightness (0-255, the plain mean of R, G and B) of a rectangle of pixels.</summary>
    public double MeanBrightness(int x, int y, int width, int height)
    {
        double sum = 0;
        for (var row = y; row < y + height; row++)
        for (var col = x; col < x + width; col++)
        {
            var (r, g, b) = this[col, row];
            sum += (r + g + b) / 3.0;
        }
        return sum / (width * height);
    }
}
