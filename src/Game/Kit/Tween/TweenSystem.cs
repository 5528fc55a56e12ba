using Engine.Core;
using Engine.Hosting;

namespace Game.Kit.Tween;

/// <summary>
/// Runs the value tweens of a host. Each frame, after the routines, every running tween sends its update name with
/// the eased value; progress is measured in real time so tweens go on while the game is paused, while the delay
/// before a tween begins counts in game time. Tweens on one object run side by side; a tween on a destroyed object
/// ends silently, one on a deactivated object keeps running.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<ActiveTween> _running = [];
    private readonly Stack<ActiveTween> _free = new();
    private readonly Action<Exception, Component> _onError;

    public TweenSystem() => _onError = LogCallbackError;

    /// <summary>Tweens started and not yet ended.</summary>
    public int RunningCount => _running.Count;

    /// <summary>
    /// Starts a tween from <paramref name="from"/> to <paramref name="to"/> over <paramref name="durationSeconds"/>
    /// of real time, after <paramref name="delaySeconds"/> of game time. When it begins it sends
    /// <paramref name="startName"/>; then every frame <paramref name="updateName"/> with the eased value, the last
    /// carrying exactly <paramref name="to"/>; then <paramref name="endName"/>. A tween with no delay begins at once.
    /// </summary>
    public void Start(SceneObject target, TweenEase ease, float from, float to, float durationSeconds, float delaySeconds,
        string? startName, string? updateName, string? endName)
    {
        ActiveTween t = _free.Count > 0 ? _free.Pop() : new ActiveTween();
        t.Target = target;
        t.Ease = ease;
        t.From = from;
        t.To = to;
        t.Duration = durationSeconds;
        t.BeginAtGameTime = Host.Time.NowPrecise + Math.Max(0f, delaySeconds);
        t.StartName = startName;
        t.UpdateName = updateName;
        t.EndName = endName;
        t.Begun = false;
        _running.Add(t);
        if (delaySeconds <= 0f)
        {
            Begin(t);
        }
    }

    protected override void OnAfterRoutines()
    {
        // Tweens started by callbacks in this pass take their first step next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Step(_running[i]);
        }
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            ActiveTween t = _running[i];
            if (t.Target is null)
            {
                _free.Push(t);
                continue;
            }
            _running[w++] = t;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private void Begin(ActiveTween t)
    {
        t.Begun = true;
        t.BeginAtRealTime = Host.Time.RealNowPrecise;
        TweenCallbacks.Send(t.Target!, t.StartName, _onError);
    }

    private void Step(ActiveTween t)
    {
        SceneObject? target = t.Target;
        if (target is null)
        {
            return;
        }
        if (!target.IsAlive)
        {
            t.Target = null;
            return;
        }
        if (!t.Begun)
        {
            if (Host.Time.NowPrecise + 1e-9 < t.BeginAtGameTime)
            {
                return;
            }
            Begin(t);
        }
        double elapsed = Host.Time.RealNowPrecise - t.BeginAtRealTime;
        if (t.Duration <= 0f || elapsed + 1e-9 >= t.Duration)
        {
            TweenCallbacks.Send(target, t.UpdateName, t.To, _onError);
            TweenCallbacks.Send(target, t.EndName, _onError);
            t.Target = null;
            return;
        }
        float curve = Easing.Evaluate(t.Ease, (float)(elapsed / t.Duration));
        TweenCallbacks.Send(target, t.UpdateName, t.From + (t.To - t.From) * curve, _onError);
    }

    private void LogCallbackError(Exception e, Component c) => Host.Log.Exception(e, $"Tween callback of {c}");

    private sealed class ActiveTween
    {
        public SceneObject? Target;
        public TweenEase Ease;
        public float From;
        public float To;
        public float Duration;
        public double BeginAtGameTime;
        public double BeginAtRealTime;
        public bool Begun;
        public string? StartName;
        public string? UpdateName;
        public string? EndName;
    }
}
