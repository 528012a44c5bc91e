/*
 * Decodes a screenshot into RGBA bytes and answers questions about its pixels. Read joins the
 * compressed chunks, inflates them, undoes each row's filter with help from Paeth, and fills the
 * array that the indexer reads. CountBlobs flood-fills matching pixels through the indexer, so
 * tests can look for shapes by colour alone.
 */
using System.IO.Compression;

namespace GetawayGrid.Tests.Window;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _rgba = Array.Empty<byte>();

    /// <summary>
    /// Drops alpha. Pixels lie row by row, four bytes each: at width 1280, (10, 2) starts at (2 *
    /// 1280 + 10) * 4 = 10280.
    /// </summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = 0;
        var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the body and a four-byte
            // checksum, which is stepped over. A 13-byte IHDR at 8 has its body at 16 and the next
            // chunk at 33.
            var len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            if (type == "IHDR")
            {
                width = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                height = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4;
        }
        var bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * bpp;
        // The row above the first counts as zeros, which a new array already holds; the two
        // buffers swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each stored row is one filter byte and then stride bytes: at 1280 RGB pixels, row 1
            // starts at 3841.
            var filter = src[y * (stride + 1)];
            Buffer.BlockCopy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The byte one pixel to the left, the one above and the one above left. The left
                // one comes from cur, so bytes must be restored in rising order.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The casts wrap modulo 256, as the filters need: 200 + 100 gives 44.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { Width = width, Height = height, _rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2 and 6, and the result 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of separate 4-connected blobs of pixels that match inside a rectangle.</summary>
    public int CountBlobs(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match, int minSize = 6)
    {
        // The right and bottom edges are exclusive, and seen is indexed from the rectangle's
        // corner, not the picture's.
        var w = x1 - x0;
        var h = y1 - y0;
        var seen = new bool[w * h];
        var blobs = 0;
        var stack = new Stack<(int, int)>();
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            if (seen[y * w + x] || !match(this[x0 + x, y0 + y])) continue;
            var size = 0;
            stack.Push((x, y));
            // Marked when pushed, not when popped, so no pixel is stacked or counted twice.
            seen[y * w + x] = true;
            while (stack.Count > 0)
            {
                var (cx, cy) = stack.Pop();
                size++;
                foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
                {
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h || seen[ny * w + nx] || !match(this[x0 + nx, y0 + ny])) continue;
                    seen[ny * w + nx] = true;
                    stack.Push((nx, ny));
                }
            }
            if (size >= minSize) blobs++;
        }
        return blobs;
    }
}
