/*
 * Turns the bytes of a WAVE file into an AudioClip of float samples. Read checks the twelve-byte
 * header, then walks the chunks in file order, skipping kinds it does not use, and returns at the
 * first data chunk. The format chunk has to come earlier, because Decode needs its sample format,
 * bit depth and channel count. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Decodes RIFF WAVE data: PCM of 8, 16, 24 or 32 bits, or 32-bit IEEE float, any channel count.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The clip in the bytes. Throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data, string? filePath = null)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file.");
        }
        ushort format = 0;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Compared unsigned, so a size above int.MaxValue is cut down here instead of turning
            // negative in the int casts below.
            if (size > (uint)(data.Length - body))
            {
                // Some writers leave the data size unset when streaming; take what is there.
                size = (uint)(data.Length - body);
            }
            ReadOnlySpan<byte> chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw new InvalidDataException("the format chunk is too short.");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    // The extensible tag only points elsewhere: the real format is the first two
                    // bytes of the sub-format field at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("the data chunk comes before the format chunk.");
                }
                // Arguments are evaluated left to right, so a zero rate or channel count throws
                // before Decode runs.
                return new AudioClip(name, Check(rate, "sample rate"), Check(channels, "channel count"), Decode(chunk, format, bits, channels), filePath);
            }
            // Chunks are padded to even length: after a body of 5 bytes, pos moves on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk." : "no format chunk.");
    }

    private static int Check(int value, string what) =>
        value > 0 ? value : throw new InvalidDataException($"the {what} is {value}.");

    private static float[] Decode(ReadOnlySpan<byte> d, ushort format, int bits, int channels)
    {
        int bytes = bits / 8;
        // Tested before the division below, where 4 bits would give bytes = 0.
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            throw new InvalidDataException($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32).");
        }
        // Whole frames only: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames, and the last 2
        // bytes are dropped.
        int frames = d.Length / (bytes * Math.Max(1, channels));
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = d.Slice(i * bytes, bytes);
            // Integers are scaled to -1 to 1; floats pass unchanged. 8-bit samples are unsigned,
            // with 128 as silence. 24-bit ones are packed into the top three bytes and shifted
            // back down to carry the sign: bytes 00 00 80 become -8388608, so -1.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }
}
