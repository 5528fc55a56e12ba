namespace Engine.Timing;

/// <summary>
/// The frame's clocks. Game time ("now") is scaled seconds since the start of the run and stands still while the
/// time scale is 0; real time keeps running. A time-scale change takes effect for the next frame's times.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the simulation accepts, in seconds; longer stalls are cut to this.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    /// <summary>Duration of one physics step in seconds of game time.</summary>
    public const float FixedStepSeconds = 0.02f;

    /// <summary>Most physics steps one frame may run; a longer backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private const int SmoothingWindow = 10;
    private readonly float[] _recent = new float[SmoothingWindow];
    private int _recentCount;
    private int _recentNext;
    private double _fixedAccumulator;
    private double _gameTime;
    private double _realTime;
    private double _levelLoadGameTime;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the start of the run.</summary>
    public float Now => (float)_gameTime;

    /// <summary>Game time with double precision, for the engine's own waits.</summary>
    public double NowPrecise => _gameTime;

    /// <summary>Unscaled seconds since the start of the run (the real-time clock).</summary>
    public float RealNow => (float)_realTime;

    public double RealNowPrecise => _realTime;

    /// <summary>Scaled duration of this frame in seconds; exactly 0 while the time scale is 0.</summary>
    public float Delta { get; private set; }

    /// <summary>Real duration of this frame in seconds (clamped to <see cref="MaxFrameSeconds"/>).</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Mean of the last ten unscaled frame times, times the time scale; 0 while paused.</summary>
    public float SmoothDelta { get; private set; }

    /// <summary>Scaled seconds since the last single-mode scene load.</summary>
    public float SinceLevelLoad => (float)(_gameTime - _levelLoadGameTime);

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    public float FixedDelta => FixedStepSeconds;

    /// <summary>The time scale this frame's times were computed with (a change made during the frame waits for the next).</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    /// <summary>Largest time scale accepted; a larger value (infinity included) is cut to it.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Scale of game time against real time, in [0, <see cref="MaxTimeScale"/>]; NaN and negatives read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : MathF.Min(value, MaxTimeScale);
    }

    /// <summary>Starts a new frame of the given real duration.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        float unscaled = MathF.Min(realDelta, MaxFrameSeconds);
        Frame++;
        FrameTimeScale = _timeScale;
        UnscaledDelta = unscaled;
        Delta = unscaled * _timeScale;
        _realTime += unscaled;
        _gameTime += Delta;

        _recent[_recentNext] = unscaled;
        _recentNext = (_recentNext + 1) % SmoothingWindow;
        if (_recentCount < SmoothingWindow)
        {
            _recentCount++;
        }
        float sum = 0f;
        for (int i = 0; i < _recentCount; i++)
        {
            sum += _recent[i];
        }
        SmoothDelta = sum / _recentCount * _timeScale;
        _fixedAccumulator += Delta;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        if (FrameTimeScale <= 0f)
        {
            return 0;
        }
        // Float frame times summed into a double fall a hair short of whole steps; allow for it.
        int steps = (int)((_fixedAccumulator + 1e-5) / FixedStepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator -= steps * (double)FixedStepSeconds;
        }
        return steps;
    }

    internal void MarkLevelLoaded() => _levelLoadGameTime = _gameTime;
}
