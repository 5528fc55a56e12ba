/*
 * Builds short raw recordings around the door clip and checks that Recording locates the clip and
 * measures its gain per channel. Door loads the clip, Write mixes it with optional noise into a
 * temporary file, and each test reads that file back through Recording and then deletes it. The
 * clip's samples serve both as the planted sound and as the search pattern.
 */
namespace Desktop.Tests.Showcase;

/// <summary>The recording analysis on recordings made up here: a door sound at a known start and gain per channel,
/// with or without other noise over it, or missing.</summary>
public sealed class RecordingTests
{
    private const int Rate = PulseServer.Rate;
    private const int Start = Rate * 2;

    [Theory]
    [InlineData(0.8f, 0.3f, false)]
    [InlineData(0.8f, 0.3f, true)] // a burst of other noise over its start, as a footstep would be
    [InlineData(0.1f, 0.25f, true)]
    public void A_sound_is_found_at_its_start_with_the_gain_of_each_channel(float left, float right, bool noise)
    {
        float[] door = Door();
        string path = Write(door, left, right, noise);
        try
        {
            // The search centre is 80 ms past the true start, so Find has to locate the clip
            // within 1.58 to 2.58 s.
            var recording = new Recording(path, DateTime.UnixEpoch);
            (double seconds, float match) = recording.Find(door, aroundSeconds: 2.08, searchSeconds: 0.5, matchSeconds: 0.4);
            // The tolerance is two frames, not seconds.
            Assert.Equal(Start, seconds * Rate, 2.0);
            Assert.True(match > 0.5f, $"match {match}");
            Assert.Equal(left, recording.Gain(door, seconds, 0, 0.25), 0.01f);
            Assert.Equal(right, recording.Gain(door, seconds, 1, 0.25), 0.01f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_sound_hardly_matches_anywhere()
    {
        float[] door = Door();
        // Zero gains leave only the noise; in pure silence Search would skip every window and
        // return negative infinity.
        string path = Write(door, 0f, 0f, noise: true);
        try
        {
            (double _, float match) = new Recording(path, DateTime.UnixEpoch).Find(door, aroundSeconds: 2.08, searchSeconds: 0.5, matchSeconds: 0.4);
            Assert.True(match < 0.3f, $"match {match}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static float[] Door() => ClipWave.Load(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "level", "door.wav"), Rate);

    /// <summary>Four seconds of recording (raw, 16-bit stereo) with the clip at <see cref="Start"/>.</summary>
    private static string Write(float[] clip, float left, float right, bool noise)
    {
        var frames = new (float L, float R)[Rate * 4];
        for (int i = 0; i < clip.Length; i++)
        {
            // The clip may last at most 2 s, or this runs past the array.
            frames[Start + i] = (left * clip[i], right * clip[i]);
        }
        if (noise)
        {
            // The fixed seed repeats the same noise on each run.
            var random = new Random(7);
            for (int i = Start - 1000; i < Start + Rate / 10; i++)
            {
                // Noise within ±0.2, identical in both channels, so it adds up in the mono sum
                // that Find searches.
                float n = (float)(random.NextDouble() - 0.5) * 0.4f;
                frames[i] = (frames[i].L + n, frames[i].R + n);
            }
        }
        var bytes = new byte[frames.Length * 4];
        for (int i = 0; i < frames.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(4 * i), Sample(frames[i].L));
            BitConverter.TryWriteBytes(bytes.AsSpan(4 * i + 2), Sample(frames[i].R));
        }
        string path = Path.Combine(Path.GetTempPath(), $"recording-test-{Guid.NewGuid():N}.raw");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Clamping keeps loud sums from wrapping: 1.2 becomes 32767.
    /// </summary>
    private static short Sample(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
}
