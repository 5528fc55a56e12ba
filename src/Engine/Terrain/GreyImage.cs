using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.Terrain;

/// <summary>
/// A grey image read from a PNG file (its first channel) or a portable grey map (PGM: binary "P5" or text "P2"),
/// 8 or 16 bits per sample. Values are fractions 0 to 1 of the format's maximum; row 0 is the image's top row.
/// </summary>
public sealed class GreyImage
{
    private const int MaxSide = 16384;

    private GreyImage(int width, int height, float[] values)
    {
        Width = width;
        Height = height;
        Values = values;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top, left to right.</summary>
    public float[] Values { get; }

    public float this[int x, int y] => Values[y * Width + x];

    public static GreyImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a PNG or PGM file; a malformed one throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static GreyImage Decode(ReadOnlySpan<byte> data)
    {
        if (PngDecoder.IsPng(data))
        {
            float[] png = PngDecoder.DecodeGrey(data, MaxSide, out int w, out int h);
            return new GreyImage(w, h, png);
        }
        int pos = 0;
        string magic = Token(data, ref pos);
        if (magic is not ("P5" or "P2"))
        {
            throw new FormatException("neither a PNG image nor a grey map (\"P5\" or \"P2\")");
        }
        int width = Number(data, ref pos, "width");
        int height = Number(data, ref pos, "height");
        int maxValue = Number(data, ref pos, "maximum value");
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            throw new FormatException($"image size {width} × {height} is out of range");
        }
        if (maxValue is < 1 or > 65535)
        {
            throw new FormatException($"maximum value {maxValue} is out of range");
        }
        var values = new float[width * height];
        if (magic == "P2")
        {
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = Math.Min(Number(data, ref pos, "sample"), maxValue) / (float)maxValue;
            }
            return new GreyImage(width, height, values);
        }
        // One whitespace byte separates the header from the samples.
        pos++;
        int bytes = maxValue > 255 ? 2 : 1;
        if (data.Length - pos < (long)values.Length * bytes)
        {
            throw new FormatException("the file ends before its last sample");
        }
        for (int i = 0; i < values.Length; i++)
        {
            int v = bytes == 1 ? data[pos + i] : (data[pos + 2 * i] << 8) | data[pos + 2 * i + 1];
            values[i] = Math.Min(v, maxValue) / (float)maxValue;
        }
        return new GreyImage(width, height, values);
    }

    private static int Number(ReadOnlySpan<byte> data, ref int pos, string what)
    {
        string t = Token(data, ref pos);
        return int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"the {what} is missing or not a number");
    }

    /// <summary>The next header word, skipping white space and comments that start with '#'.</summary>
    private static string Token(ReadOnlySpan<byte> data, ref int pos)
    {
        while (pos < data.Length)
        {
            if (data[pos] == (byte)'#')
            {
                while (pos < data.Length && data[pos] != (byte)'\n')
                {
                    pos++;
                }
            }
            else if (IsSpace(data[pos]))
            {
                pos++;
            }
            else
            {
                break;
            }
        }
        int start = pos;
        while (pos < data.Length && !IsSpace(data[pos]) && pos - start < 16)
        {
            pos++;
        }
        return Encoding.ASCII.GetString(data[start..pos]);
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';
}
