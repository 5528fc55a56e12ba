/*
 * Collects frame times until an interval is full, then logs a summary and starts again from zero.
 * Add is meant to be called once per frame with that frame's seconds; it reads the renderer's
 * counters only when it logs, and LogProfile then writes the profiler's table.
 */
using System.Globalization;
using Desktop.Rendering;
using Engine.Diagnostics;

namespace Desktop;

/// <summary>
/// With --stats: every <see cref="IntervalSeconds"/> of real time, one log line with the frame times and what the last
/// frame drew, then the frame profiler's table: one line per section with the last frame's, the median and the
/// longest milliseconds over the profiler's window.
/// </summary>
internal sealed class FrameStats
{
    public const float IntervalSeconds = 5f;

    private readonly Log _log;
    private readonly SceneRenderer _renderer;
    private readonly FrameProfiler _profiler;
    private float _elapsed;
    private float _longest;
    private int _frames;
    /// <summary>
    /// Counts the constructing thread's allocations, so Add must run on that same thread for the
    /// difference to mean anything.
    /// </summary>
    private long _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

    public FrameStats(Log log, SceneRenderer renderer, FrameProfiler profiler)
    {
        _log = log;
        _renderer = renderer;
        _profiler = profiler;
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
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        // With 300 frames in 5 s this gives a mean of 16.67 ms and 60.0 frames per second. Neither
        // divisor can be zero here, as the interval has passed and this frame is counted.
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame time: mean {_elapsed / _frames * 1000f:F2} ms, longest {_longest * 1000f:F2} ms, {_frames / _elapsed:F1} frames per second; "
            + $"{_renderer.DrawCalls} draw calls, {_renderer.Shadows.DrawCalls} shadow map draws, {_renderer.RenderersCulled} renderers out of view, terrain chunks {_renderer.Terrain.ChunksDrawn} drawn and {_renderer.Terrain.ChunksCulled} culled, {_renderer.Vegetation.TuftsDrawn} tufts; "
            + $"{allocated} bytes allocated"));
        LogProfile();
        // Read again after logging, so the report's own allocations stay out of the next interval.
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _elapsed = 0f;
        _longest = 0f;
        _frames = 0;
    }

    private void LogProfile()
    {
        _profiler.Summarise();
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Profile of the last {_profiler.FramesMeasured} frames, milliseconds:{"last",25}{"median",9}{"max",9}"));
        foreach (ProfilerSection s in _profiler.Sections)
        {
            // Two spaces per level show the nesting: a section at depth 2 is indented by four.
            string name = new string(' ', 2 * s.Depth) + s.Name;
            _log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Profile  {name,-44}{s.LastMilliseconds,9:F3}{s.MedianMilliseconds,9:F3}{s.MaxMilliseconds,9:F3}"));
        }
    }
}
