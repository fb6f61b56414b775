/*
 * Decodes a PNG file into a flat byte array so that tests can measure colours in a screenshot.
 * Read walks the chunks, collects the compressed image data, inflates it and undoes the row
 * filters, with Paeth as the helper for one filter kind. At and Brightness then work on the
 * finished pixels and never go back to the file. An instance is filled once, by Read, and holds no
 * open stream.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorvane.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at the pixels of an 8-bit RGB or RGBA image.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public int Channels { get; private init; }
    /// <summary>
    /// Rows run top to bottom with no padding and no filter bytes, so pixel (x, y) starts at (y *
    /// Width + x) * Channels.
    /// </summary>
    public byte[] Pixels { get; private init; } = [];

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");

        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so they are joined here in
        // file order and inflated only once the walk is over.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. The unfiltering below
                // relies on one byte per channel and on rows stored in order.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced images are read.");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {data[9]} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The length counts the data alone; the other 12 bytes are length, type and checksum,
            // four each. An IHDR at 8 with 13 data bytes puts the next chunk at 33.
            at += 12 + length;
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        byte[] raw = inflated.ToArray();

        // Each inflated row is one byte longer than this, for its leading filter number: two RGB
        // pixels give a stride of 6 and rows starting at 0, 7 and 14.
        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1;
            int dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The left, upper and upper-left bytes are taken from already decoded output, so
                // rows and bytes must be processed in this order. Neighbours outside the image
                // count as 0.
                int a = x >= channels ? pixels[dst + x - channels] : 0;
                int b = y > 0 ? pixels[dst - stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[dst - stride + x - channels] : 0;
                int value = raw[src + x];
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown filter {filter}."),
                };
                // The cast keeps the low eight bits, as the filters add modulo 256: 200 + 100
                // becomes 44.
                pixels[dst + x] = (byte)value;
            }
        }
        return new Png { Width = width, Height = height, Channels = channels, Pixels = pixels };
    }

    /// <summary>The mean of R + G + B over the rectangle [x0, x1) × [y0, y1), sampled every fourth pixel each way.</summary>
    public double Brightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 4)
        {
            for (int x = x0; x < x1; x += 4)
            {
                (byte r, byte g, byte b) = At(x, y);
                sum += r + g + b;
                n++;
            }
        }
        // An empty rectangle gives 0 rather than a division by zero; otherwise the result lies
        // between 0 and 765.
        return sum / Math.Max(1, n);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // The caller keeps x below Width, since a larger x would index into the following row.
        // Alpha, when present, is skipped.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
