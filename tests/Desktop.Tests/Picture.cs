/*
 * Decodes an image file once, in the constructor, into a managed array of pixels, and answers
 * questions about its colours from that array. No native memory outlives the constructor, so
 * instances need no disposal and stay usable after the file is deleted.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A PNG file's pixels, read with raylib's image loader (no window needed).</summary>
internal sealed unsafe class Picture
{
    private readonly Color[] _pixels;

    public Picture(string path)
    {
        Image image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        Width = image.Width;
        Height = image.Height;
        Color* colours = Raylib.LoadImageColors(image);
        // The pixels are copied out before the native buffer is freed on the next line.
        _pixels = new ReadOnlySpan<Color>(colours, Width * Height).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows lie one after another: at width 800, (2, 1) is element 802. An x outside the row can
    /// land in a neighbouring one, so callers keep x in range.
    /// </summary>
    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The mean colour (0..255 per channel) of the square of the given half size around a point.</summary>
    public Vector3 Mean(Vector2 centre, int half)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
        {
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                // Points off the picture are neither summed nor counted, so a square over the edge
                // is not darkened.
                if (x >= 0 && y >= 0 && x < Width && y < Height)
                {
                    Color c = this[x, y];
                    sum += new Vector3(c.R, c.G, c.B);
                    n++;
                }
            }
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        foreach (Color c in _pixels)
        {
            // Packs the three channels into one integer key; alpha is ignored.
            set.Add(c.R | (c.G << 8) | (c.B << 16));
        }
        return set.Count;
    }

    /// <summary>Pixels inside the rectangle whose colour is within the tolerance of the given one.</summary>
    public int CountNear(int x0, int y0, int w, int h, Vector3 colour, float tolerance)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                Color c = this[x, y];
                // The tolerance is a straight-line distance over all three channels, in 0..255
                // units.
                if (Vector3.Distance(new Vector3(c.R, c.G, c.B), colour) <= tolerance)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
