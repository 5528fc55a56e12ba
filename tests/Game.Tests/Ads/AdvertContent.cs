/*
 * Prepares on disk what an advert test reads, all in the constructor, so a host can be opened on
 * Root right after it. The flags leave out the settings file or the advert folder for tests of
 * missing content. Pictures are encoded here: Png lays out and compresses the pixels, Chunk frames
 * each block and Crc signs it. Declare the content before the host, so that the host is disposed
 * first and the folder is deleted last.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Game.Tests.Ads;

/// <summary>
/// A content folder of its own for advert tests: the input map the host reads, an advert settings file and house
/// adverts with small PNG pictures, deleted afterwards.
/// </summary>
internal sealed class AdvertContent : IDisposable
{
    public const string GameId = "1234567";

    public AdvertContent(int readyAfterFrames = 0, bool settings = true, bool folder = true)
    {
        // The new GUID gives each instance its own folder, so tests running side by side do not
        // meet.
        Root = Path.Combine(Path.GetTempPath(), "adverts-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "input.json"), Path.Combine(Root, "input.json"));
        if (settings)
        {
            // With two dollar signs, double braces insert a value and single braces stay JSON.
            WriteSettings($$"""{"gameId": "{{GameId}}", "readyAfterFrames": {{readyAfterFrames}}}""");
        }
        if (folder)
        {
            Directory.CreateDirectory(Folder);
            Picture("house.png", 80, 40);
            // Names no placement and serves as the full-screen advert, while the strip below asks
            // for "Banner".
            Advert("house", """{"title": "The Wilds", "text": "Open country.", "picture": "house.png", "url": "https://example.com/wilds"}""");
            Picture("strip.png", 20, 10);
            Advert("strip", """{"placement": "Banner", "title": "Ten levels", "text": "Play them all.", "picture": "strip.png"}""");
        }
    }

    public string Root { get; }

    public string Folder => Path.Combine(Root, "adverts");

    public void WriteSettings(string json) => File.WriteAllText(Path.Combine(Root, "ads.json"), json);

    /// <summary>
    /// Does not create the folder, so it throws on content made with folder: false, as does
    /// Picture.
    /// </summary>
    public void Advert(string name, string json) => File.WriteAllText(Path.Combine(Folder, name + ".json"), json);

    /// <summary>Writes an RGBA picture of one colour into the advert folder.</summary>
    public void Picture(string name, int width, int height) =>
        File.WriteAllBytes(Path.Combine(Folder, name), Png(width, height));

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>An 8-bit RGBA PNG of one orange colour, rows unfiltered.</summary>
    public static byte[] Png(int width, int height)
    {
        // Each row has one extra byte in front for its filter type, left at 0 for unfiltered. A
        // picture of 80 × 40 takes (320 + 1) × 40 = 12840 bytes.
        byte[] raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Skips the rows above, this row's filter byte and the pixels to the left. At
                // width 80, pixel (2, 1) starts at 321 + 1 + 8 = 330.
                int at = y * (width * 4 + 1) + 1 + x * 4;
                raw[at] = 240;
                raw[at + 1] = 140;
                raw[at + 2] = 30;
                raw[at + 3] = 255;
            }
        }
        using var packed = new MemoryStream();
        // Has to be closed before the bytes are taken, because closing writes the end of the
        // compressed data. leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three bytes stay 0: standard
        // compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. IEND therefore
    /// has length 0 and still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        to.Write(four);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. body];
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        to.Write(four);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest. It starts with all bits set
    /// and is inverted at the end; readers that verify checksums reject the picture without either
    /// step.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
