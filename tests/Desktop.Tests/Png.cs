/*
 * Reads a PNG into a flat byte array, row by row with no padding, so tests can look at single
 * pixels or count colours. Read walks the chunks, gathers the compressed data, inflates it and
 * then undoes each row's filter using the row above. Pixel and DistinctColours work on the
 * finished array and step by Channels, 3 or 4 bytes to a pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trenchline.Desktop.Tests;

/// <summary>Just enough PNG reading (8-bit RGB or RGBA, no interlace) to inspect a screenshot.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public int Channels { get; private init; }
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // For RGBA, width 10, pixel (2, 1) starts at (1 * 10 + 2) * 4 = 48. Alpha is not returned.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and the closing CRC take 4 bytes each, on top of the body.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte in front, hence stride + 1 here but stride in
            // the output.
            int filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            for (int x = 0; x < stride; x++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the one above
                // left. All come from rows already unfiltered, and count as 0 outside the image.
                int a = x >= channels ? outLine[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int v = filter switch
                {
                    0 => line[x],
                    1 => line[x] + a,
                    2 => line[x] + b,
                    3 => line[x] + (a + b) / 2,
                    4 => line[x] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 = 300 is
                // stored as 44.
                outLine[x] = (byte)v;
            }
            outLine.CopyTo(prev);
        }
        return new Png { Width = width, Height = height, Channels = channels, Pixels = pixels };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 15
        // the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Distinct colours, with each channel quantised to 32 levels so noise does not count.</summary>
    public int DistinctColours()
    {
        // Three 5-bit levels are packed into one 15-bit key and alpha is left out. Values 200 and
        // 207 share level 25, while 208 is level 26.
        var set = new HashSet<int>();
        for (int i = 0; i + 2 < Pixels.Length; i += Channels)
            set.Add((Pixels[i] >> 3) << 10 | (Pixels[i + 1] >> 3) << 5 | Pixels[i + 2] >> 3);
        return set.Count;
    }
}
