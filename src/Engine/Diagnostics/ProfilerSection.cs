using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>
/// One timed part of the frame in a <see cref="FrameProfiler"/>: what it took in the last frame, and the median and
/// the longest over the profiler's window of recent frames. A section timed several times in a frame (each physics
/// step, say) counts the sum.
/// </summary>
public sealed class ProfilerSection
{
    private readonly long[] _history;
    private long _current;
    private int _currentCalls;

    internal ProfilerSection(string name, ProfilerSection? parent, int order, int historyFrames)
    {
        Name = name;
        Parent = parent;
        Order = order;
        Depth = parent is null ? 0 : parent.Depth + 1;
        _history = new long[historyFrames];
    }

    public string Name { get; }

    /// <summary>The section this one is a part of; null at the top.</summary>
    public ProfilerSection? Parent { get; }

    /// <summary>0 at the top, one more per parent.</summary>
    public int Depth { get; }

    /// <summary>Children sort by this, then by when they were added.</summary>
    internal int Order { get; }

    internal List<ProfilerSection> Children { get; } = [];

    /// <summary>Milliseconds in the last frame that ended.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>How many times the section was timed in the last frame that ended.</summary>
    public int LastCalls { get; private set; }

    /// <summary>The median milliseconds per frame over the window, as of the profiler's last <see cref="FrameProfiler.Summarise"/>.</summary>
    public double MedianMilliseconds { get; private set; }

    /// <summary>The longest frame's milliseconds over the window, as of the profiler's last <see cref="FrameProfiler.Summarise"/>.</summary>
    public double MaxMilliseconds { get; private set; }

    internal void Accumulate(long ticks)
    {
        _current += ticks;
        _currentCalls++;
    }

    /// <summary>Ends the frame: what was accumulated becomes the last frame and goes into the history at the slot.</summary>
    internal void Close(int slot)
    {
        _history[slot] = _current;
        LastMilliseconds = ToMilliseconds(_current);
        LastCalls = _currentCalls;
        _current = 0;
        _currentCalls = 0;
    }

    internal void Summarise(Span<long> scratch, int frames)
    {
        if (frames == 0)
        {
            MedianMilliseconds = 0;
            MaxMilliseconds = 0;
            return;
        }
        Span<long> sorted = scratch[..frames];
        _history.AsSpan(0, frames).CopyTo(sorted);
        sorted.Sort();
        long median = frames % 2 == 1 ? sorted[frames / 2] : (sorted[frames / 2 - 1] + sorted[frames / 2]) / 2;
        MedianMilliseconds = ToMilliseconds(median);
        MaxMilliseconds = ToMilliseconds(sorted[frames - 1]);
    }

    internal void Reset()
    {
        Array.Clear(_history);
        _current = 0;
        _currentCalls = 0;
        LastMilliseconds = 0;
        LastCalls = 0;
        MedianMilliseconds = 0;
        MaxMilliseconds = 0;
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
