using System.Globalization;
using Desktop.Rendering;
using Engine.Diagnostics;

namespace Desktop;

/// <summary>
/// With --stats: one log line every <see cref="IntervalSeconds"/> of real time with the frame times and what the last
/// frame drew.
/// </summary>
internal sealed class FrameStats
{
    public const float IntervalSeconds = 5f;

    private readonly Log _log;
    private readonly SceneRenderer _renderer;
    private float _elapsed;
    private float _longest;
    private int _frames;

    public FrameStats(Log log, SceneRenderer renderer)
    {
        _log = log;
        _renderer = renderer;
    }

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
            $"Frame time: mean {_elapsed / _frames * 1000f:F2} ms, longest {_longest * 1000f:F2} ms, {_frames / _elapsed:F1} frames per second; "
            + $"{_renderer.DrawCalls} draw calls, terrain chunks {_renderer.Terrain.ChunksDrawn} drawn and {_renderer.Terrain.ChunksCulled} culled"));
        _elapsed = 0f;
        _longest = 0f;
        _frames = 0;
    }
}
