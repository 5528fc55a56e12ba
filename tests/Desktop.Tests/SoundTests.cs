/*
 * Runs the program with a script that presses two sound keys, and checks what is heard or, with no
 * sound server, that the run still ends well. The first test records the PulseAudio sink to a raw
 * file while the program runs, takes the cue's clock time from the program's log, and compares the
 * two. It measures time in frames, where one frame is a left and a right sample. The second test
 * needs only the log.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Samples;

namespace Desktop.Tests;

[Collection(nameof(ExclusiveScreen))]
public sealed partial class SoundTests
{
    /// <summary>raylib's level at centre pan: 0.5 × x × (3 − x²) with x = 0.5.</summary>
    private const float CentrePan = 0.6875f;

    /// <summary>
    /// The second key comes 1 s after the first; the search for the second tone below depends on
    /// that gap.
    /// </summary>
    private static readonly string Script = $"wait 1.5\npress {SampleScene.SoundKey}\nwait 1\npress {SampleScene.RightSoundKey}\nwait 1\nquit\n";

    [Fact]
    public void The_tone_is_heard_on_its_script_cue_at_its_level()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipUnless(PulseServer.Installed, "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils).");
        using var run = new ProgramRun();
        using var pulse = new PulseServer(run);
        string recording = run.Path("sink.raw");
        pulse.Record(recording);
        int code = run.Run(Script, "--scene", SampleScene.Name, "--window", "320x180");
        pulse.StopRecording();
        Assert.True(code == 0, run.Output);
        Assert.DoesNotContain("runs silent", run.Output, StringComparison.Ordinal);

        DateTime cue = CueTime(run.Output);
        short[] samples = ReadStereo(recording);
        // The samples alternate left and right, so half the index is the frame. With no sample
        // above 5% of full scale FindIndex gives -1, and -1 / 2 is 0, so a missing tone fails the
        // check for onset > 0.
        int onset = Array.FindIndex(samples, s => Math.Abs(s) > 0.05f * 32768f) / 2;
        Assert.True(onset > 0, "the tone is not in the recording");
        // A recording begun 2 s before the cue with its onset at 2.03 s gives -2 + 2.03, so the
        // tone is 30 ms late.
        double heardAt = (pulse.RecordingStart - cue).TotalSeconds + (double)onset / PulseServer.Rate;
        Assert.True(Math.Abs(heardAt) <= 0.1, $"the tone starts {heardAt * 1000:F0} ms from its cue");

        // The middle of the tone, clear of its fades: a sine's RMS is its amplitude over √2.
        float expected = SampleScene.ToneAmplitude / MathF.Sqrt(2f) * SampleScene.SpeakerVolume * CentrePan;
        // Measuring starts 50 ms into the tone and lasts 100 ms less than the tone, which leaves
        // 50 ms clear at each end.
        int from = onset + PulseServer.Rate / 20;
        int count = (int)(PulseServer.Rate * (SampleScene.ToneSeconds - 0.1f));
        for (int channel = 0; channel < 2; channel++)
        {
            float rms = Rms(samples, from, count, channel);
            Assert.True(MathF.Abs(rms - expected) <= expected * 0.15f, $"channel {channel}: level {rms:F3}, expected {expected:F3}");
        }

        // The second tone comes from a speaker straight to the camera's right: the right channel only.
        int second = onset + (int)(PulseServer.Rate * 0.9f);
        // The search starts 0.9 s after the first onset, 0.1 s before the second is due, so the
        // first tone must be over by then. The index returned counts from the start of the array,
        // not from the search position.
        int rightOnset = Array.FindIndex(samples, second * 2, s => Math.Abs(s) > 0.05f * 32768f) / 2;
        Assert.True(rightOnset > second, "the tone from the right is not in the recording");
        float left = Rms(samples, rightOnset + PulseServer.Rate / 20, count, 0);
        float right = Rms(samples, rightOnset + PulseServer.Rate / 20, count, 1);
        Assert.True(right > 0.1f && left < right * 0.1f, $"left {left:F3}, right {right:F3}");
    }

    [Fact]
    public void Without_a_sound_server_the_scene_runs_silent_to_its_end()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        // Points the client at a socket path in the run's own folder, so a sound server on the
        // machine is not used.
        run.Environment["PULSE_SERVER"] = "unix:" + run.Path("no-server");
        int code = run.Run(Script, "--scene", SampleScene.Name, "--window", "320x180");
        Assert.True(code == 0, run.Output);
        // The script plays two sounds, yet the notice must appear exactly once.
        Assert.Single(Regex.Matches(run.Output, "No audio device could be opened: the game runs silent."));
        Assert.Contains("Sound 'sample tone' played", run.Output, StringComparison.Ordinal);
        Assert.Contains("s: quit", run.Output, StringComparison.Ordinal);
    }

    /// <summary>When the script pressed the key: its start (UTC) plus the step's time.</summary>
    private static DateTime CueTime(string output)
    {
        // The key T is literal in PressLine, while the script takes its key from
        // SampleScene.SoundKey, so the two must agree.
        Match start = StartLine().Match(output);
        Match press = PressLine().Match(output);
        Assert.True(start.Success && press.Success, output);
        DateTime begun = DateTime.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return begun + TimeSpan.FromSeconds(double.Parse(press.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads raw 16-bit samples in the machine's byte order. BlockCopy counts bytes, hence the
    /// doubled length; an odd last byte is dropped.
    /// </summary>
    private static short[] ReadStereo(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>
    /// Level of one channel, with full scale as 1. Frame 10 of channel 1 is at index 21. The range
    /// is cut at the end of the recording, and an empty range gives 0.
    /// </summary>
    private static float Rms(short[] stereo, int fromFrame, int frames, int channel)
    {
        double sum = 0;
        int n = 0;
        for (int f = fromFrame; f < fromFrame + frames && f * 2 + channel < stereo.Length; f++)
        {
            double v = stereo[f * 2 + channel] / 32768.0;
            sum += v * v;
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    [GeneratedRegex(@"Script started at (\S+)")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"Script ([0-9.]+) s: press T")]
    private static partial Regex PressLine();
}
