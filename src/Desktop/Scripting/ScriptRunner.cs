using System.Globalization;
using Desktop.Input;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Desktop.Scripting;

/// <summary>
/// Plays a script against the running program, one step per frame, timing waits by the real clock. Each step is
/// logged as "Script T s: STEP" with T the seconds since the script started, which the first line gives in UTC.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly List<ScriptStep> _steps;
    private readonly DeviceInput _input;
    private readonly GameHost _host;
    private double _start = double.NaN;
    private double _waitUntil;
    private int _next;

    public ScriptRunner(List<ScriptStep> steps, DeviceInput input, GameHost host)
    {
        _steps = steps;
        _input = input;
        _host = host;
    }

    public bool Finished => _next >= _steps.Count;

    /// <summary>A path to save the frame being drawn to, set by a screenshot step; the program clears it.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Runs the next step if its time has come. <paramref name="nowSeconds"/> is a real clock.</summary>
    public void Update(double nowSeconds)
    {
        Log log = _host.Log;
        if (double.IsNaN(_start))
        {
            _start = nowSeconds;
            log.Info($"Script started at {DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}");
        }
        if (Finished || nowSeconds < _waitUntil)
        {
            return;
        }
        ScriptStep step = _steps[_next++];
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Script {nowSeconds - _start:F3} s: {step.Source}"));
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                _waitUntil = nowSeconds + step.Seconds;
                break;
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
            case ScriptStepKind.Quit:
                _host.App.Quit();
                break;
        }
    }
}
