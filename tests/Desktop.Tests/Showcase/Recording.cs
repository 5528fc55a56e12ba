using System.Numerics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Showcase;

/// <summary>
/// What the null sink recorded (16-bit stereo at <see cref="PulseServer.Rate"/>), and where in it a known sound is:
/// found by correlating the recording with the sound's own samples, so other sounds playing at the same time (the
/// player's steps) neither hide nor fake it.
/// </summary>
internal sealed class Recording
{
    private const int Rate = PulseServer.Rate;
    private const int CoarseStep = 8;

    private readonly float[] _mono;
    private readonly double[] _energy;

    public Recording(string rawPath, DateTime start)
    {
        ReadOnlySpan<short> samples = MemoryMarshal.Cast<byte, short>(File.ReadAllBytes(rawPath));
        int frames = samples.Length / 2;
        Left = new float[frames];
        Right = new float[frames];
        _mono = new float[frames];
        _energy = new double[frames + 1];
        for (int f = 0; f < frames; f++)
        {
            Left[f] = samples[2 * f] / 32768f;
            Right[f] = samples[2 * f + 1] / 32768f;
            _mono[f] = Left[f] + Right[f];
            _energy[f + 1] = _energy[f] + (double)_mono[f] * _mono[f];
        }
        Start = start;
    }

    /// <summary>The UTC time of the first sample.</summary>
    public DateTime Start { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>Seconds into the recording of a UTC time.</summary>
    public double SecondsAt(DateTime utc) => (utc - Start).TotalSeconds;

    /// <summary>
    /// Where <paramref name="clip"/> starts, searched within <paramref name="searchSeconds"/> of
    /// <paramref name="aroundSeconds"/>: the start in seconds into the recording and how well the recording matches
    /// it there (normalised correlation, 1 for the clip alone, near 0 where it is not). The clip's first
    /// <paramref name="matchSeconds"/> are compared.
    /// </summary>
    public (double Seconds, float Match) Find(float[] clip, double aroundSeconds, double searchSeconds, double matchSeconds)
    {
        int length = Math.Min(clip.Length, (int)(matchSeconds * Rate));
        ReadOnlySpan<float> pattern = clip.AsSpan(0, length);
        double patternNorm = Math.Sqrt(Dot(pattern, pattern));
        int centre = (int)Math.Round(aroundSeconds * Rate);
        int from = Math.Max(0, centre - (int)(searchSeconds * Rate));
        int to = Math.Min(_mono.Length - length, centre + (int)(searchSeconds * Rate));
        Assert.True(to > from, $"the recording ({_mono.Length / (double)Rate:F2} s) does not reach {aroundSeconds:F2} s");
        (int best, double match) = Search(pattern, patternNorm, from, to, CoarseStep);
        (best, match) = Search(pattern, patternNorm, Math.Max(from, best - CoarseStep), Math.Min(to, best + CoarseStep), 1);
        return (best / (double)Rate, (float)match);
    }

    /// <summary>
    /// The gain at which <paramref name="clip"/>'s first <paramref name="seconds"/> are in one channel (0 left, 1 right)
    /// from <paramref name="startSeconds"/> on: the least-squares factor of the clip in the recording.
    /// </summary>
    public float Gain(float[] clip, double startSeconds, int channel, double seconds)
    {
        int length = Math.Min(clip.Length, (int)(seconds * Rate));
        int at = (int)Math.Round(startSeconds * Rate);
        ReadOnlySpan<float> pattern = clip.AsSpan(0, length);
        ReadOnlySpan<float> heard = (channel == 0 ? Left : Right).AsSpan(at, length);
        return (float)(Dot(heard, pattern) / Dot(pattern, pattern));
    }

    private (int Frame, double Match) Search(ReadOnlySpan<float> pattern, double patternNorm, int from, int to, int step)
    {
        int best = from;
        double bestMatch = double.NegativeInfinity;
        for (int k = from; k <= to; k += step)
        {
            double norm = Math.Sqrt(_energy[k + pattern.Length] - _energy[k]);
            if (norm <= 1e-9)
            {
                continue;
            }
            double match = Dot(_mono.AsSpan(k, pattern.Length), pattern) / (norm * patternNorm);
            if (match > bestMatch)
            {
                bestMatch = match;
                best = k;
            }
        }
        return (best, bestMatch);
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int lanes = Vector<float>.Count;
        ReadOnlySpan<Vector<float>> va = MemoryMarshal.Cast<float, Vector<float>>(a);
        ReadOnlySpan<Vector<float>> vb = MemoryMarshal.Cast<float, Vector<float>>(b[..(va.Length * lanes)]);
        Vector<float> sum = Vector<float>.Zero;
        for (int i = 0; i < va.Length; i++)
        {
            sum += va[i] * vb[i];
        }
        double total = Vector.Sum(sum);
        for (int i = va.Length * lanes; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }
        return total;
    }
}
