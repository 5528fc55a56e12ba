/*
 * Tests how GreyImage decodes PNG and plain grey map data, mostly with images assembled byte by
 * byte. Png builds an image from rows that are already filtered, while PngOf takes a raw header
 * and raw image data so that either can be malformed; both frame their parts with Chunk. The good
 * images are checked for size and for values scaled to 0 to 1. The broken ones must give a
 * FormatException, in most cases with a message that names the problem.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Terrain;

namespace Engine.Tests.Terrain;

public sealed class GreyImageTests
{
    /// <summary>
    /// Each row in filteredRows starts with its filter type byte, followed by the samples. Nothing
    /// is checked here, so the caller must match the row length to width, colour type and bit
    /// depth.
    /// </summary>
    private static byte[] Png(int width, int height, byte colourType, byte bitDepth, byte[] filteredRows)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because that writes the end of
        // the stream; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(filteredRows);
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        byte[] len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(body);
        // The checksum is written as zeros, so these images decode only as long as the decoder
        // does not verify it.
        s.Write(new byte[4]);
    }

    [Fact]
    public void Grey_png_rows_are_unfiltered()
    {
        // Row 0 "Sub" (each byte adds the one to its left), row 1 "Up" (adds the byte above).
        byte[] png = Png(3, 2, 0, 8, [1, 10, 5, 5, 2, 1, 2, 3]);

        GreyImage image = GreyImage.Decode(png);

        Assert.Equal((3, 2), (image.Width, image.Height));
        // Row 0 sums to 10, 10 + 5 and 15 + 5; row 1 adds 1, 2 and 3 to those, giving 11, 17 and
        // 23.
        Assert.Equal([10f, 15f, 20f, 11f, 17f, 23f], image.Values.Select(v => MathF.Round(v * 255f)));
    }

    [Fact]
    public void Sixteen_bit_rgb_png_gives_its_first_channel()
    {
        // After the filter byte come two pixels of six bytes. The second has red 0x8000 and other
        // values in green and blue, so reading the wrong channel would show.
        byte[] png = Png(2, 1, 2, 16, [0, 0xFF, 0xFF, 0, 0, 0, 0, 0x80, 0x00, 1, 2, 3, 4]);

        GreyImage image = GreyImage.Decode(png);

        Assert.Equal(1f, image[0, 0]);
        Assert.Equal(0x8000 / 65535f, image[1, 0], 5);
    }

    [Fact]
    public void Real_pngs_of_the_content_folder_decode()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        // Without a content folder the list is empty and the test passes with nothing to check.
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories) : [];

        foreach (string path in files.Take(4))
        {
            byte[] data = File.ReadAllBytes(path);
            GreyImage image = GreyImage.Decode(data);
            // The width follows the 8-byte signature and the chunk's 4-byte length and 4-byte
            // type, so it starts at 16, and the height at 20.
            Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), image.Width);
            Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)), image.Height);
            Assert.All(image.Values, v => Assert.InRange(v, 0f, 1f));
        }
    }

    /// <summary>
    /// Each text fails at a later step: the format mark, the end of the header, then the range of
    /// the width.
    /// </summary>
    [Theory]
    [InlineData("P7 1 1 255\n", "neither a PNG image nor a grey map")]
    [InlineData("P2 2 2\n", "maximum value is missing")]
    [InlineData("P2 0 2 255\n", "out of range")]
    public void Broken_images_say_what_is_wrong(string text, string reason)
    {
        FormatException e = Assert.Throws<FormatException>(() => GreyImage.Decode(Encoding.ASCII.GetBytes(text)));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Palette_and_truncated_pngs_are_refused()
    {
        // The rows have the right length for 2 × 2 palette indices, so the colour type is the
        // reason for the refusal.
        Assert.Throws<FormatException>(() => GreyImage.Decode(Png(2, 2, 3, 8, [0, 1, 2, 0, 3, 4])));
        byte[] whole = Png(4, 4, 0, 8, new byte[20]);
        // The end chunk takes 12 bytes, so cutting 20 also removes the last 8 bytes of the image
        // data chunk.
        Assert.Throws<FormatException>(() => GreyImage.Decode(whole.AsSpan(0, whole.Length - 20)));
    }

    private static byte[] PngOf(byte[] header, byte[] imageData)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", imageData);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void A_short_png_header_is_a_format_error()
    {
        // Six bytes hold the width and only half of the height.
        FormatException e = Assert.Throws<FormatException>(() => GreyImage.Decode(PngOf([0, 0, 0, 2, 0, 0], [])));
        Assert.Contains("header", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Png_image_data_that_does_not_inflate_is_a_format_error()
    {
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 2);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 2);
        header[8] = 8;
        // The first two bytes are a valid zlib header, but the next opens a block of the reserved
        // type, so the failure comes from inflating.
        FormatException e = Assert.Throws<FormatException>(() => GreyImage.Decode(PngOf(header, [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF, 0x00])));
        Assert.Contains("image data", e.Message, StringComparison.Ordinal);
    }
}
