using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG images (grey, grey with alpha, RGB or RGBA; 8 or 16 bits; not interlaced, no palette), rows from the
/// top: the first channel as fractions 0 to 1 (height maps), or every pixel as four bytes (pictures). The data is
/// inflated with the framework's zlib.
/// </summary>
/// <remarks>
/// Ours rather than StbImageSharp's: that package's public decoders give 8 bits per channel (its float decoder adds
/// a 2.2 gamma to those), its 16-bit path is an unsafe internal-style call whose buffer has no public free, and it
/// reads no PGM at all, so 16-bit height maps would lose their smoothness.
/// </remarks>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>The first channel of every pixel as a fraction 0 to 1; a malformed file throws <see cref="FormatException"/>.</summary>
    public static float[] DecodeGrey(ReadOnlySpan<byte> data, int maxSide, out int width, out int height)
    {
        byte[] raw = Inflate(data, maxSide, out width, out height, out int bitDepth, out int channels);
        int bytesPerPixel = channels * bitDepth / 8;
        int stride = width * bytesPerPixel;
        float[] values = new float[width * height];
        float max = bitDepth == 16 ? 65535f : 255f;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int at = row + x * bytesPerPixel;
                int v = bitDepth == 16 ? (raw[at] << 8) | raw[at + 1] : raw[at];
                values[y * width + x] = v / max;
            }
        }
        return values;
    }

    /// <summary>
    /// Every pixel as red, green, blue and alpha bytes (grey spreads to all three colours, a missing alpha is 255,
    /// 16-bit channels keep their high byte); a malformed file throws <see cref="FormatException"/>.
    /// </summary>
    public static byte[] DecodeRgba(ReadOnlySpan<byte> data, int maxSide, out int width, out int height)
    {
        byte[] raw = Inflate(data, maxSide, out width, out height, out int bitDepth, out int channels);
        int step = bitDepth / 8;
        int bytesPerPixel = channels * step;
        int stride = width * bytesPerPixel;
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int at = row + x * bytesPerPixel;
                int to = (y * width + x) * 4;
                byte first = raw[at];
                (byte r, byte g, byte b, byte a) = channels switch
                {
                    1 => (first, first, first, (byte)255),
                    2 => (first, first, first, raw[at + step]),
                    3 => (first, raw[at + step], raw[at + 2 * step], (byte)255),
                    _ => (first, raw[at + step], raw[at + 2 * step], raw[at + 3 * step]),
                };
                rgba[to] = r;
                rgba[to + 1] = g;
                rgba[to + 2] = b;
                rgba[to + 3] = a;
            }
        }
        return rgba;
    }

    /// <summary>The unfiltered image data: each row's filter byte, then its pixels.</summary>
    private static byte[] Inflate(ReadOnlySpan<byte> data, int maxSide, out int width, out int height, out int bitDepth, out int channels)
    {
        int pos = Signature.Length;
        width = 0;
        height = 0;
        bitDepth = 0;
        channels = 0;
        using var compressed = new MemoryStream();
        while (true)
        {
            if (data.Length - pos < 12)
            {
                throw new FormatException("the PNG file ends inside a chunk");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            ReadOnlySpan<byte> type = data.Slice(pos + 4, 4);
            if (length < 0 || data.Length - pos - 12 < length)
            {
                throw new FormatException("a PNG chunk is longer than the file");
            }
            ReadOnlySpan<byte> body = data.Slice(pos + 8, length);
            pos += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length < 13)
                {
                    throw new FormatException("the PNG header is too short");
                }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                channels = body[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new FormatException("palette PNG images are not supported; save it as grey or RGB"),
                };
                if (bitDepth is not (8 or 16))
                {
                    throw new FormatException($"PNG images of {bitDepth} bits per channel are not supported");
                }
                if (body[12] != 0)
                {
                    throw new FormatException("interlaced PNG images are not supported");
                }
                if (width < 1 || height < 1 || width > maxSide || height > maxSide)
                {
                    throw new FormatException($"image size {width} × {height} is out of range");
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        if (width == 0)
        {
            throw new FormatException("the PNG file has no header");
        }
        int bytesPerPixel = channels * bitDepth / 8;
        int stride = width * bytesPerPixel;
        byte[] raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                int n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new FormatException("the PNG image data ends early");
                }
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"the PNG image data is corrupt ({e.Message})", e);
        }
        Unfilter(raw, stride, height, bytesPerPixel);
        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row starts with its filter byte.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - stride - 1;
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                int at = row + 1 + i;
                int left = i >= bpp ? raw[at - bpp] : 0;
                int up = y > 0 ? raw[prev + 1 + i] : 0;
                int upLeft = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + left),
                    2 => (byte)(raw[at] + up),
                    3 => (byte)(raw[at] + ((left + up) >> 1)),
                    4 => (byte)(raw[at] + Paeth(left, up, upLeft)),
                    _ => throw new FormatException($"unknown PNG row filter {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
