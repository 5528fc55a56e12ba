/*
 * Checks how sounds become clips, at two levels. The first tests go through the clip library of a
 * headless host, using either the shipped content or a temporary content folder, and look at the
 * returned clip and the log. The later ones hand bytes straight to WavReader and compare samples,
 * frame count and length. Both levels build their WAVE bytes with the Wav helper, so a change to
 * its layout affects the broken-file cases as well as the decoding cases.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_loads_by_name_from_the_sounds_with_its_length_and_keeps_its_identity()
    {
        using var h = new HeadlessHost();
        AudioClipLibrary clips = h.Host.GetSystem<AudioSystem>().Clips;
        AudioClip? shot = clips.Get("gunshot");
        Assert.NotNull(shot);
        // The second lookup must return the same instance, so callers can compare clips by
        // reference.
        Assert.Same(shot, clips.Get("gunshot"));
        Assert.Equal(0.45f, shot.Length, 3);
        Assert.Equal(44100, shot.SampleRate);
        Assert.Equal(1, shot.Channels);
        Assert.True(File.Exists(shot.FilePath));
        Assert.Contains(shot.Samples.ToArray(), x => MathF.Abs(x) > 0.1f);
    }

    [Fact]
    public void Every_sound_in_the_content_loads()
    {
        using var h = new HeadlessHost();
        AudioClipLibrary clips = h.Host.GetSystem<AudioSystem>().Clips;
        Assert.Equal(0, clips.CheckAll());
        Assert.NotNull(clips.Get("footstep-1"));
        Assert.NotNull(clips.Get("taunt-1"));
        Assert.False(h.Log.Any(LogLevel.Error));
    }

    [Theory]
    [InlineData("no-such-sound", "not found")]
    [InlineData("../sounds/gunshot", "not a plain content name")]
    [InlineData("/etc/hostname", "not a plain content name")]
    [InlineData("broken", "not a RIFF WAVE file")]
    [InlineData("truncated", "no data chunk")]
    [InlineData("adpcm", "sample format 2 with 4 bits is not supported")]
    public void A_missing_or_broken_sound_gives_one_error_and_no_clip(string name, string reason)
    {
        string root = Path.Combine(Path.GetTempPath(), "sounds-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        try
        {
            File.WriteAllText(Path.Combine(root, "sounds", "broken.wav"), "this is not audio");
            // The cut at 36 keeps the 12-byte RIFF header and the 24-byte fmt chunk and drops the
            // rest, so the format is readable but no data chunk follows.
            File.WriteAllBytes(Path.Combine(root, "sounds", "truncated.wav"), Wav(1, 16, 1000, [])[..36]);
            // This file is complete, data chunk included, so only its sample format can be the
            // reason for refusal.
            File.WriteAllBytes(Path.Combine(root, "sounds", "adpcm.wav"), Wav(2, 4, 1000, [0, 0]));
            using var h = new HeadlessHost(contentRoot: root);
            AudioClipLibrary clips = h.Host.GetSystem<AudioSystem>().Clips;
            Assert.Null(clips.Get(name));
            // The repeated lookup must stay silent: the log is required to hold a single entry of
            // whatever level after both calls, so a failed name may not be reported again.
            Assert.Null(clips.Get(name));
            LogEntry error = Assert.Single(h.Log.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains(reason, error.Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Integer samples are divided by half their range. 8-bit data is unsigned around 128, so 255
    /// gives (255 - 128) / 128. Wider data is signed and little-endian: the 24-bit bytes 00 00 40
    /// are 0x400000, and divided by 2^23 they give 0.5. Format 3 holds floats, which pass through
    /// unchanged.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Formats => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127f / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767f / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], [-0.5f] },
        { 3, 32, [0x00, 0x00, 0x40, 0x3F], [0.75f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_decode_to_reals_in_minus_one_to_one(ushort format, ushort bits, byte[] data, float[] expected)
    {
        AudioClip clip = WavReader.Read("x", Wav(format, bits, 8000, data));
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(expected.Length / 8000f, clip.Length);
    }

    [Fact]
    public void Stereo_clips_count_frames_not_samples()
    {
        // 16 bytes at 2 bytes per sample and 2 channels make 4 frames, which last 1 second at 4
        // Hz. Counting samples instead would give 8 and 2 seconds.
        AudioClip clip = WavReader.Read("s", Wav(1, 16, 4, new byte[16], channels: 2));
        Assert.Equal(4, clip.FrameCount);
        Assert.Equal(1f, clip.Length);
    }

    /// <summary>A minimal RIFF WAVE file with one extra chunk before the data, as many writers add.</summary>
    private static byte[] Wav(ushort format, ushort bits, int rate, byte[] data, ushort channels = 1)
    {
        // The chunk declares 3 bytes but occupies 4, because RIFF pads odd chunks to an even
        // length. A reader that skips just the declared size lands on the pad byte and misses the
        // data chunk.
        byte[] extra = "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray();
        var bytes = new byte[12 + 24 + extra.Length + 8 + data.Length];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], bits);
        extra.CopyTo(b[36..]);
        int d = 36 + extra.Length;
        "data"u8.CopyTo(b[d..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[(d + 4)..], data.Length);
        data.CopyTo(b[(d + 8)..]);
        return bytes;
    }
}
