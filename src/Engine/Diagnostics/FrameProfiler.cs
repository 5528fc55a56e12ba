using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>
/// Times named sections of the frame with the high-resolution clock while <see cref="Enabled"/>: each keeps the
/// last frame's time and the median and longest over the last <see cref="WindowFrames"/> frames. A frame runs from
/// one <see cref="BeginFrame"/> to the next, so time spent after the host's frame (a window presenting what it drew)
/// counts towards the frame it belongs to. Switched off, timing costs one flag test and nothing is allocated; on,
/// each timed section costs two clock reads, and nothing is allocated per frame either.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Frames in the rolling window of the medians and maxima.</summary>
    public const int WindowFrames = 300;

    private readonly List<ProfilerSection> _roots = [];
    private readonly List<ProfilerSection> _ordered = [];
    private readonly long[] _scratch = new long[WindowFrames];
    private bool _enabled;
    private long _frameStart;
    private int _slot;

    public FrameProfiler() => Frame = Add("Frame");

    /// <summary>The whole frame, from one <see cref="BeginFrame"/> to the next.</summary>
    public ProfilerSection Frame { get; }

    /// <summary>
    /// While false nothing is timed. Switching it on starts a new window: the first frame is measured from the next
    /// <see cref="BeginFrame"/>.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled)
            {
                Reset();
            }
            _enabled = value;
        }
    }

    /// <summary>Frames measured in the window so far (up to <see cref="WindowFrames"/>).</summary>
    public int FramesMeasured { get; private set; }

    /// <summary>Every section, each parent before its children, children in their order.</summary>
    public IReadOnlyList<ProfilerSection> Sections => _ordered;

    /// <summary>
    /// Adds a section under <paramref name="parent"/> (at the top when null); children are listed by
    /// <paramref name="order"/>, ties in the order they were added.
    /// </summary>
    public ProfilerSection Add(string name, ProfilerSection? parent = null, int order = 0)
    {
        var section = new ProfilerSection(name, parent, order, WindowFrames);
        List<ProfilerSection> siblings = parent?.Children ?? _roots;
        int at = siblings.Count;
        while (at > 0 && siblings[at - 1].Order > order)
        {
            at--;
        }
        siblings.Insert(at, section);
        _ordered.Clear();
        foreach (ProfilerSection root in _roots)
        {
            AddInOrder(root);
        }
        return section;
    }

    /// <summary>A timestamp to pass to <see cref="Stop"/>; 0 while switched off.</summary>
    public long Start() => _enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to the section (nothing when the start was taken while off).</summary>
    public void Stop(ProfilerSection section, long start)
    {
        if (start != 0 && _enabled)
        {
            section.Accumulate(Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>
    /// Like <see cref="Stop"/>, and returns the time it stopped at, to start the next section from (0 while off).
    /// </summary>
    public long Lap(ProfilerSection section, long start)
    {
        if (start == 0 || !_enabled)
        {
            return 0;
        }
        long now = Stopwatch.GetTimestamp();
        section.Accumulate(now - start);
        return now;
    }

    /// <summary>Ends the frame that began at the last call, if it was measured, and begins the next.</summary>
    public void BeginFrame()
    {
        if (!_enabled)
        {
            _frameStart = 0;
            return;
        }
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0)
        {
            Reset();
        }
        else
        {
            Frame.Accumulate(now - _frameStart);
            foreach (ProfilerSection s in _ordered)
            {
                s.Close(_slot);
            }
            _slot = (_slot + 1) % WindowFrames;
            FramesMeasured = Math.Min(WindowFrames, FramesMeasured + 1);
        }
        _frameStart = now;
    }

    /// <summary>Works out every section's median and maximum over the window (a sort per section: call it when showing them).</summary>
    public void Summarise()
    {
        foreach (ProfilerSection s in _ordered)
        {
            s.Summarise(_scratch, FramesMeasured);
        }
    }

    private void Reset()
    {
        foreach (ProfilerSection s in _ordered)
        {
            s.Reset();
        }
        _slot = 0;
        FramesMeasured = 0;
        _frameStart = 0;
    }

    private void AddInOrder(ProfilerSection section)
    {
        _ordered.Add(section);
        foreach (ProfilerSection child in section.Children)
        {
            AddInOrder(child);
        }
    }
}
