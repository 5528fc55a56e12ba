using System.Globalization;
using Engine.Diagnostics;

namespace Desktop;

/// <summary>With --stats: one log line of frame times every <see cref="IntervalSeconds"/> of real time.</summary>
internal sealed class FrameStats
{
    public const float IntervalSeconds = 5f;

    private readonly Log _log;
    private float _elapsed;
    private float _longest;
    private int _frames;

    public FrameStats(Log log) => _log = log;

    public void Add(float frameSeconds)
    {
        _elapsed += frameSeconds;
        _longest = MathF.Max(_longest, frameSeconds);
        _frames++;
        if (_elapsed < IntervalSeconds)
        {
            return;
        }
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame time: mean {_elapsed / _frames * 1000f:F2} ms, longest {_longest * 1000f:F2} ms, {_frames / _elapsed:F1} frames per second"));
        _elapsed = 0f;
        _longest = 0f;
        _frames = 0;
    }
}
