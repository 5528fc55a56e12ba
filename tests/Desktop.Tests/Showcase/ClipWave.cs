using Raylib_cs;

namespace Desktop.Tests.Showcase;

/// <summary>A sound file's samples as the device plays them: converted by raylib (as it converts sounds for playback) to one channel at the sink's rate.</summary>
internal static unsafe class ClipWave
{
    /// <summary>The samples of the WAV file at <paramref name="path"/>, mono, −1 to 1, at <paramref name="rate"/> per second.</summary>
    public static float[] Load(string path, int rate)
    {
        Wave wave = Raylib.LoadWave(path);
        Assert.True(Raylib.IsWaveValid(wave), $"{path} is not a readable sound");
        Raylib.WaveFormat(ref wave, rate, 32, 1);
        float* samples = Raylib.LoadWaveSamples(wave);
        float[] copy = new ReadOnlySpan<float>(samples, (int)wave.SampleCount).ToArray();
        Raylib.UnloadWaveSamples(samples);
        Raylib.UnloadWave(wave);
        return copy;
    }
}
