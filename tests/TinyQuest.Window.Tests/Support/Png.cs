/*
 * Decodes PNG screenshots into RGBA pixels that tests can count by colour. Png.Read walks the
 * file's chunks, gathers the compressed data, inflates it row by row and undoes each row's filter
 * before widening the pixels to four bytes. The resulting Picture answers questions about regions
 * and colours. Unsupported formats and truncated picture data raise exceptions instead of yielding
 * a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TinyQuest.Window.Tests.Support;

/// <summary>A decoded picture: 8-bit RGBA rows, top row first.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // Four bytes per pixel, rows without padding: in a picture 10 wide, pixel (3, 2) starts at
        // byte (2 * 10 + 3) * 4 = 92.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]); }
    }

    /// <summary>Pixels inside a rectangle (window pixels, origin top left) within <paramref name="tolerance"/> of a colour.</summary>
    public int CountNear(int x0, int y0, int w, int h, (int R, int G, int B) c, int tolerance)
    {
        int n = 0;
        // The rectangle is clipped to the picture, so parts outside add nothing: x0 = -5 with w =
        // 10 visits columns 0 to 4.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                var p = this[x, y];
                // Each channel is compared on its own and alpha is ignored. With tolerance 40, a
                // wanted red of 0x50 (80) accepts 40 to 120.
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>How many pixels each colour has.</summary>
    public Dictionary<int, int> Histogram()
    {
        var h = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // The key is 0xRRGGBB without alpha, so pixels that differ only in alpha share an
            // entry.
            int key = (rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2];
            h[key] = h.GetValueOrDefault(key) + 1;
        }
        return h;
    }
}

/// <summary>Reads the non-interlaced 8-bit RGB and RGBA PNG files that the game writes.</summary>
public static class Png
{
    public static Picture Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 8 || b[0] != 0x89 || b[1] != (byte)'P' || b[2] != (byte)'N' || b[3] != (byte)'G')
            throw new InvalidDataException($"{path}: not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The picture data may be split over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        // A chunk header takes eight bytes, a length and a type; the loop ends when no full header
        // is left.
        while (pos + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            var body = b.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"{path}: only 8-bit non-interlaced RGB/RGBA is read (depth {depth}, colour {colour})");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Twelve is length, type and checksum at four bytes each; the checksum is skipped, not
            // verified. A 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path}: no IHDR chunk");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // The row above the first counts as all zeros, which a new array already is. After each
        // row the two buffers swap, so prev holds the unfiltered row that the next one refers to.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one byte that names its filter.
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException($"{path}: picture data ends at row {y}");
            z.ReadExactly(cur);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                rgba[o] = cur[i]; rgba[o + 1] = cur[i + 1]; rgba[o + 2] = cur[i + 2];
                // RGB files have no alpha, so their pixels become opaque.
                rgba[o + 3] = channels == 4 ? cur[i + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, rgba);
    }

    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        // Must run left to right in place: the left neighbour has to be restored already when it
        // is added.
        for (int i = 0; i < cur.Length; i++)
        {
            // Neighbours are whole pixels away, hence bpp bytes back; left of the row's start they
            // count as zero.
            int a = i >= bpp ? cur[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            // Sums wrap modulo 256, as the format requires: 200 + 100 gives 44.
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + up),
                3 => (byte)(cur[i] + (a + up) / 2),
                4 => (byte)(cur[i] + Paeth(a, up, c)),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
