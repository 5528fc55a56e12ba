using System.Globalization;
using System.Numerics;
using Desktop.Input;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Desktop.Scripting;

/// <summary>
/// Plays a script against the running program, one step per frame. Plain waits are timed by the real clock; the
/// others wait on the game's clock or for what it reports, counted from the end of the step before (the frame that
/// step ran, or the frame a wait before it ended), so that a slow frame cannot shorten what the game lived through.
/// Each step is logged as "Script T s: STEP" with T the seconds since the script started, which the first line gives
/// in UTC. A wait for a scene or a log line still waiting after <see cref="WaitLimitSeconds"/> of real time is logged
/// as an error and ends the program.
/// </summary>
internal sealed class ScriptRunner : ILogSink
{
    /// <summary>Real seconds a wait for a scene or a log line may take before the script gives up.</summary>
    public const double WaitLimitSeconds = 60;

    /// <summary>Real seconds the frame a step runs in gives the game when a wait on its clock counts from that step.</summary>
    public const float StepFrameSeconds = 1f / 60f;

    // Float frame times summed into the game's double clocks fall a hair short of a mark they were cut to reach.
    private const double ClockSlack = 1e-5;

    private readonly List<ScriptStep> _steps;
    private readonly DeviceInput _input;
    private readonly GameHost _host;
    private double _start = double.NaN;
    private double _waitUntil;
    private bool _realWait;
    private bool _logging;
    private bool _stepRan;
    private int _next;

    // The wait on the game in progress, with the real time it began.
    private ScriptStep? _waiting;
    private double _waitingSince;

    // The game's clock at the end of the step before, and whether what the next step waits for has happened since.
    private double _anchorClock;
    private ScriptStep? _watched;
    private bool _seen;

    public ScriptRunner(List<ScriptStep> steps, DeviceInput input, GameHost host)
    {
        _steps = steps;
        _input = input;
        _host = host;
        host.Log.AddSink(this);
        host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public bool Finished => _next >= _steps.Count && _waiting is null;

    /// <summary>A path to save the frame being drawn to, set by a screenshot step; the program clears it.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Runs the next step if its time has come. <paramref name="nowSeconds"/> is a real clock.</summary>
    public void Update(double nowSeconds)
    {
        Log log = _host.Log;
        _stepRan = false;
        if (double.IsNaN(_start))
        {
            _start = nowSeconds;
            log.Info($"Script started at {DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}");
            Anchor();
        }
        if (_waiting is ScriptStep waiting)
        {
            if (!IsOver(waiting))
            {
                GiveUpIfTooLong(waiting, nowSeconds);
                return;
            }
            _waiting = null;
            Anchor();
        }
        if (_next >= _steps.Count || nowSeconds < _waitUntil)
        {
            return;
        }
        if (_realWait)
        {
            _realWait = false;
            Anchor();
        }
        ScriptStep step = _steps[_next++];
        // The script's own line names what a log wait waits for; only the game's lines count.
        _logging = true;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Script {nowSeconds - _start:F3} s: {step.Source}"));
        _logging = false;
        Run(step, nowSeconds);
    }

    /// <summary>
    /// The real seconds the next frame should give the game: <paramref name="realSeconds"/> (the length of the frame
    /// before), changed only while a wait on the game's clock counts. Then a frame gives at most what the physics
    /// can follow (<see cref="GameTime.MaxStepsPerFrame"/> steps), so that what moves in the physics steps keeps up
    /// with what moves by frame time, as on a fast machine; the frame that would pass the wait's mark is cut to end
    /// on it; and the frame of the step that the wait counts from gives <see cref="StepFrameSeconds"/>: the time it
    /// would give passed before the step (often a screenshot being saved), and the game would otherwise live it with
    /// the step's keys down or its click already made.
    /// </summary>
    public float FrameSeconds(float realSeconds)
    {
        if (_waiting is { Kind: ScriptStepKind.WaitGame } w)
        {
            GameTime time = _host.Time;
            float seconds = MathF.Min(realSeconds, GameTime.MaxStepsPerFrame * GameTime.FixedStepSeconds / MathF.Max(1f, time.TimeScale));
            double left = _anchorClock + w.Seconds - time.RealNowPrecise;
            return left > 0 && left < seconds ? (float)left : seconds;
        }
        if (_stepRan && _next < _steps.Count && _steps[_next].Kind == ScriptStepKind.WaitGame)
        {
            return MathF.Min(realSeconds, StepFrameSeconds);
        }
        return realSeconds;
    }

    void ILogSink.Write(LogLevel level, string text)
    {
        if (!_logging && _watched is { Kind: ScriptStepKind.WaitLog } w && text.Contains(w.Text, StringComparison.Ordinal))
        {
            _seen = true;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_watched is { Kind: ScriptStepKind.WaitScene } w && scene.Name == w.Text)
        {
            _seen = true;
        }
    }

    private void Run(ScriptStep step, double nowSeconds)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                // Kept apart from the anchor: a real wait counts from its own frame, as it always has.
                _waitUntil = nowSeconds + step.Seconds;
                _realWait = true;
                return;
            case ScriptStepKind.WaitGame or ScriptStepKind.WaitScene or ScriptStepKind.WaitLog:
                _waiting = step;
                _waitingSince = nowSeconds;
                return;
            case ScriptStepKind.Press when step.IsButton:
                _input.Click(step.Button);
                break;
            case ScriptStepKind.Press:
                _input.Press(step.Key);
                break;
            case ScriptStepKind.Hold when step.IsButton:
                _input.HoldButton(step.Button);
                break;
            case ScriptStepKind.Hold:
                _input.Hold(step.Key);
                break;
            case ScriptStepKind.Release when step.IsButton:
                _input.ReleaseButton(step.Button);
                break;
            case ScriptStepKind.Release:
                _input.Release(step.Key);
                break;
            case ScriptStepKind.Move:
                _input.MoveMouse(step.Point);
                break;
            case ScriptStepKind.Click:
                _input.MoveMouse(step.Point);
                _input.Click(step.Button);
                break;
            case ScriptStepKind.Type:
                _input.Type(step.Text);
                break;
            case ScriptStepKind.Screenshot:
                ScreenshotPath = step.Text;
                break;
            case ScriptStepKind.Teleport:
                Teleport(step.Place);
                break;
            case ScriptStepKind.Quit:
                _host.App.Quit();
                break;
        }
        _stepRan = true;
        Anchor();
    }

    /// <summary>Moves the player the way a teleporter does: its own transform takes the point.</summary>
    private void Teleport(Vector3 place)
    {
        SceneObject? player = _host.World.FindWithTag("Player");
        if (player is null)
        {
            _host.Log.Warning("Script: no object tagged 'Player' to teleport.");
            return;
        }
        player.Transform.Position = place;
    }

    private bool IsOver(ScriptStep wait) =>
        wait.Kind == ScriptStepKind.WaitGame ? _host.Time.RealNowPrecise - _anchorClock >= wait.Seconds - ClockSlack : _seen;

    // The game's clock always runs on; a scene or a line may never come.
    private void GiveUpIfTooLong(ScriptStep wait, double nowSeconds)
    {
        if (wait.Kind == ScriptStepKind.WaitGame || nowSeconds - _waitingSince < WaitLimitSeconds)
        {
            return;
        }
        _host.Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Script line {wait.Line}: '{wait.Source}' still waits after {WaitLimitSeconds:0} s; the script ends the program."));
        _waiting = null;
        _next = _steps.Count;
        _host.App.Quit();
    }

    /// <summary>Marks the end of a step: the game's clock now, and a fresh watch for what the next step awaits.</summary>
    private void Anchor()
    {
        _anchorClock = _host.Time.RealNowPrecise;
        _seen = false;
        _watched = _next < _steps.Count && _steps[_next].Kind is ScriptStepKind.WaitScene or ScriptStepKind.WaitLog ? _steps[_next] : null;
    }
}
