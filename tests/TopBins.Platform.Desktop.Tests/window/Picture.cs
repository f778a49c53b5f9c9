/*
 * Decodes a PNG into RGBA bytes and measures how much of a region has a given colour. Load walks
 * the file's chunks, inflates the joined IDAT data and undoes the row filters from the top down,
 * since a row can depend on the one above. The bytes stay in file order, top row first, and At
 * turns a bottom-left y into a stored row. Share samples through At, and Count is worked out from
 * Share.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TopBins.Platform.Tests.Desktop;

/// <summary>A PNG's pixels, addressed like the game's screen: x from the left, y up from the bottom.</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Read by a small PNG reader of our own (8-bit RGB or RGBA, not interlaced: what the window's
    /// screenshots are), so the game's tests that share this file need no native library.
    /// </summary>
    public static Picture Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(file.AsSpan().StartsWith(signature), "Not a PNG: " + path);
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        // Starts past the 8-byte signature and goes on while a chunk's length and type, 8 bytes
        // together, can still be read.
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                Assert.True(depth == 8 && (colorType is 2 or 6) && interlace == 0,
                    $"{path}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colorType}, interlace {interlace})");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") packed.Write(data);
            else if (type == "IEND") break;
            // Besides its data a chunk takes 12 bytes: length, type and a trailing checksum, 4
            // each. The checksum is stepped over unread.
            at += 12 + length;
        }
        Assert.True(width > 0 && height > 0, "Could not read " + path);

        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress)) inflate.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // All zeros at first, which is what the filters expect as the row above the top one.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new Picture(width, height, rgba);
    }

    // Undoes the row's filter in place, against the row above (already undone).
    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, up = above[i], upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException("Unknown PNG row filter " + filter),
            };
            // The sum wraps at 256, as PNG filtering requires: 200 + 100 becomes 44. Writing in
            // place matters, because later bytes read this one as their undone left neighbour.
            row[i] = (byte)(row[i] + predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to left + up - upper left, with ties going to left, then up.
        // For 10, 20, 10 the estimate is 20, so up wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (int r, int g, int b) At(int x, int y)
    {
        // With a height of 720, y = 0 reads stored row 719. Callers must keep x and y inside the
        // picture.
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The share of pixels in a region (bottom-left origin) that pass the test.</summary>
    public float Share(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test, Func<int, int, bool>? skip = null)
    {
        // Looks at every second pixel both ways, with x1 and y1 excluded. Skipped points leave the
        // total too, so they don't lower the share.
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                if (skip != null && skip(x, y)) continue;
                total++;
                if (test(At(x, y))) hits++;
            }
        return total == 0 ? 0f : hits / (float)total;
    }

    /// <summary>
    /// Turns the share back into a number of sampled hits, not of all pixels: a 640 x 720 region
    /// has 320 x 360 samples.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test) =>
        (int)MathF.Round(Share(x0, y0, x1, y1, test) * ((x1 - x0 + 1) / 2) * ((y1 - y0 + 1) / 2));
}
