namespace Desktop.Tests.Showcase;

/// <summary>How loud raylib makes each channel of a voice at a pan: its sine-like law 0.5 × x × (3 − x²).</summary>
internal static class PanLaw
{
    /// <summary>The gain of <paramref name="channel"/> (0 left, 1 right) for the engine's pan (−1 left, 1 right).</summary>
    public static float Gain(float pan, int channel)
    {
        // The desktop backend hands raylib (1 − pan) / 2, which is the left channel's share.
        float left = (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;
        float x = channel == 0 ? left : 1f - left;
        return 0.5f * x * (3f - x * x);
    }
}
