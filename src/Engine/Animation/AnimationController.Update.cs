/*
 * Moves the controller's layers forward in time and runs the calls this causes. Advance takes each
 * layer through UpdateLayer, which settles owed exit and enter calls, fires clip events through
 * FireEvents, FirePass and Fire, and may take a transition; ApplyLayer then writes the poses.
 * Hooks and event calls can call Play or disable the controller in the middle of this, so the code
 * rechecks IsActiveAndEnabled, Current and RestartPending after them. Entered holds the state
 * whose enter calls were begun; when it differs from Current, calls are still owed.
 */
using Engine.Core;

namespace Engine.Animation;

public sealed partial class AnimationController
{
    /// <summary>Most passes of a looping clip whose events one update fires (a long stall on a very short clip).</summary>
    private const int MaxEventLoopsPerUpdate = 4;

    /// <summary>
    /// Reused by Fire to collect an event's receivers; created on first need and left empty between
    /// uses.
    /// </summary>
    private List<Action>? _bindScratch;

    /// <summary>
    /// One update by <paramref name="deltaSeconds"/>: per layer, owed exit and enter calls, time, events, at most one
    /// transition, the update calls; then every layer's clips are applied. Stops early when a hook disables the
    /// controller.
    /// </summary>
    internal void Advance(float deltaSeconds)
    {
        EnsureReady();
        for (int li = 0; li < _layers.Length; li++)
        {
            if (!IsActiveAndEnabled)
            {
                return;
            }
            UpdateLayer(li, deltaSeconds);
        }
        // Poses are written in a second loop, so hooks of all layers have run before the first
        // write, and later layers blend over earlier ones.
        for (int li = 0; li < _layers.Length; li++)
        {
            if (!IsActiveAndEnabled)
            {
                return;
            }
            ApplyLayer(_layers[li]);
        }
    }

    private void UpdateLayer(int li, float dt)
    {
        AnimationLayerRuntime l = _layers[li];
        // Comes before time moves, so a state set by Play gets its enter calls before its events
        // and update calls.
        DeliverEntry(l, li);
        int state = l.Current;
        AnimationState s = l.State;
        double from = l.Time;
        l.Time += dt * s.Speed;
        // Read and cleared at once: only the first update after a start may fire an event lying
        // exactly on the start time.
        bool includeStart = l.IncludeStart;
        l.IncludeStart = false;
        if (s.Clip is { Events.Length: > 0 } clip)
        {
            FireEvents(l, state, l.Bindings[state]!, clip, from, l.Time, includeStart);
            // An event call changed the state or disabled the controller, so the rest of this
            // layer's update would act on a state already left.
            if (!IsActiveAndEnabled || l.RestartPending || l.Current != state)
            {
                return;
            }
        }
        if (l.From >= 0)
        {
            // The outgoing clip keeps moving while it fades, at its own state's speed, but its
            // events are not fired.
            l.FromTime += dt * l.Layer.States[l.From].Speed;
            l.BlendElapsed += dt;
            if (l.BlendElapsed >= l.BlendDuration)
            {
                l.From = -1;
            }
        }
        TryTransition(l, li);
        // Entered differs from Current when a hook called Play for another state; that state must
        // be entered before it gets update calls.
        if (!IsActiveAndEnabled || l.Entered != l.Current)
        {
            return;
        }
        StateBehaviour[] behaviours = l.Behaviours[l.Current];
        if (behaviours.Length > 0)
        {
            AnimationStateInfo info = Info(l);
            foreach (StateBehaviour b in behaviours)
            {
                try
                {
                    b.RunStateUpdate(this, info, li);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"State update of {b.GetType().Name} on '{Object.Name}'");
                }
            }
        }
    }

    /// <summary>Delivers the exit calls of the state that was left and the enter calls of the current one, when owed.</summary>
    private void DeliverEntry(AnimationLayerRuntime l, int li)
    {
        // Playing the state that is already current leaves Entered equal to Current, so
        // RestartPending alone shows that exit and enter calls are owed.
        if (l.Entered == l.Current && !l.RestartPending)
        {
            return;
        }
        // Cleared before the hooks run, so that a Play call made inside one sets it again and is
        // not lost.
        l.RestartPending = false;
        int left = l.Entered;
        if (left >= 0)
        {
            l.Entered = -1;
            CallExit(l, li, left);
        }
        EnterCurrent(l, li);
    }

    private void EnterCurrent(AnimationLayerRuntime l, int li)
    {
        int state = l.Current;
        // Recorded before the hooks run, so if one of them plays another state, this one is still
        // owed its exit calls.
        l.Entered = state;
        if (l.Bindings[state] is ClipBinding binding)
        {
            // Forces the targets to be looked up again on each entry, which picks up children or
            // components changed since the last one.
            binding.TargetsBound = false;
        }
        StateBehaviour[] behaviours = l.Behaviours[state];
        if (behaviours.Length == 0)
        {
            return;
        }
        AnimationStateInfo info = Info(l);
        foreach (StateBehaviour b in behaviours)
        {
            try
            {
                b.RunStateEnter(this, info, li);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"State enter of {b.GetType().Name} on '{Object.Name}'");
            }
            if (l.Current != state || l.RestartPending)
            {
                return;
            }
        }
    }

    private void CallExit(AnimationLayerRuntime l, int li, int state)
    {
        StateBehaviour[] behaviours = l.Behaviours[state];
        if (behaviours.Length == 0)
        {
            return;
        }
        AnimationState s = l.Layer.States[state];
        // After Play has moved the layer to another state, l.Time belongs to that state, so the
        // one left reports 1. TryTransition calls this before changing Current, so there the real
        // time is reported.
        var info = new AnimationStateInfo(s.Name, s.Length, state == l.Current ? (float)(l.Time / s.ClipLength) : 1f, s.Loop, state);
        foreach (StateBehaviour b in behaviours)
        {
            try
            {
                b.RunStateExit(this, info, li);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"State exit of {b.GetType().Name} on '{Object.Name}'");
            }
        }
    }

    private void TryTransition(AnimationLayerRuntime l, int li)
    {
        AnimationTransition? chosen = null;
        // Any-state transitions go before the state's own, and within each list the first that
        // holds wins, so list order is priority.
        foreach (AnimationTransition t in l.Layer.AnyStateTransitions)
        {
            if ((t.Destination != l.Current || t.CanTransitionToSelf) && Holds(t, l))
            {
                chosen = t;
                break;
            }
        }
        if (chosen is null)
        {
            foreach (AnimationTransition t in l.State.Transitions)
            {
                if (Holds(t, l))
                {
                    chosen = t;
                    break;
                }
            }
        }
        if (chosen is null)
        {
            return;
        }
        // Only the chosen transition's triggers are used up. Parameters are shared by the layers,
        // so a trigger used by layer 0 already reads as clear when layer 1 updates.
        foreach (AnimationCondition c in chosen.Conditions)
        {
            if (c.ParameterType == AnimationParameterType.Trigger)
            {
                _ints[c.Parameter] = 0;
            }
        }
        int left = l.Current;
        double leftTime = l.Time;
        if (l.Entered == left)
        {
            CallExit(l, li, left);
            // An exit hook that called Play has chosen the next state itself, so this transition
            // is dropped.
            if (!IsActiveAndEnabled || l.Current != left || l.RestartPending)
            {
                return;
            }
        }
        // A state without a clip has no pose to fade from, so the change is immediate. Only one
        // outgoing state is held: a transition begun during a fade replaces the earlier one.
        if (chosen.DurationSeconds > 0f && l.Layer.States[left].Clip is not null)
        {
            l.From = left;
            l.FromTime = leftTime;
            l.BlendElapsed = 0f;
            l.BlendDuration = chosen.DurationSeconds;
        }
        else
        {
            l.From = -1;
        }
        l.Current = chosen.Destination;
        l.Time = 0;
        l.IncludeStart = true;
        EnterCurrent(l, li);
    }

    private bool Holds(AnimationTransition t, AnimationLayerRuntime l)
    {
        // Exit time counts clip lengths and is not wrapped, so 2.5 on a looping clip means after
        // two and a half passes.
        if (t.ExitTime is float exit && l.Time / l.State.ClipLength < exit)
        {
            return false;
        }
        foreach (AnimationCondition c in t.Conditions)
        {
            // Bools and triggers are stored as 0 or 1 beside the ints, so one float comparison
            // serves all types. A transition without conditions holds once its exit time, if set,
            // is reached.
            float v = c.ParameterType == AnimationParameterType.Float ? _floats[c.Parameter] : _ints[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimationConditionMode.If => v != 0f,
                AnimationConditionMode.IfNot => v == 0f,
                AnimationConditionMode.Greater => v > c.Threshold,
                AnimationConditionMode.Less => v < c.Threshold,
                AnimationConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Fires the events whose clip time lies in (from, to] (or [from, to] just after the state began).</summary>
    private void FireEvents(AnimationLayerRuntime l, int state, ClipBinding binding, AnimationClip clip, double from, double to, bool includeStart)
    {
        // Time ran backwards through a negative speed or delta; no events are fired then.
        if (to < from)
        {
            return;
        }
        double length = clip.Length;
        if (!clip.Loop)
        {
            if (from > length)
            {
                return;
            }
            FirePass(l, state, binding, clip, 0.0, from, Math.Min(to, length), includeStart);
            return;
        }
        // Starts at the pass containing from. With length 2, from 3.9 and to 4.1, the passes at 2
        // and 4 are visited, so events at 1.95 and 0.05 both fire. Passes beyond the limit are
        // dropped, not caught up later, as l.Time has already moved on.
        double passStart = Math.Floor(from / length) * length;
        for (int pass = 0; pass < MaxEventLoopsPerUpdate && passStart <= to; pass++, passStart += length)
        {
            if (!FirePass(l, state, binding, clip, passStart, from, to, includeStart))
            {
                return;
            }
        }
    }

    /// <summary>One pass of a clip's events; false when a call changed the state or stopped the controller.</summary>
    private bool FirePass(AnimationLayerRuntime l, int state, ClipBinding binding, AnimationClip clip, double passStart, double from, double to, bool includeStart)
    {
        AnimationEvent[] events = clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            double at = passStart + events[i].Time;
            // Leaving at the first event past the end relies on the clip's events being in time
            // order.
            if (at > to)
            {
                break;
            }
            // An event exactly at from was fired by the previous update, whose end it was, unless
            // the state has just begun.
            if (at < from || (at == from && !includeStart))
            {
                continue;
            }
            Fire(binding, i);
            if (!IsActiveAndEnabled || l.Current != state || l.RestartPending)
            {
                return false;
            }
        }
        return true;
    }

    private void Fire(ClipBinding binding, int eventIndex)
    {
        AnimationEvent ev = binding.Clip.Events[eventIndex];
        SceneObject target = Object;
        Action[]? calls = binding.EventCalls[eventIndex];
        // Receivers are kept per event and looked up again when the object's component count
        // changes.
        if (calls is null || binding.EventComponentCounts[eventIndex] != target.Components.Count)
        {
            _bindScratch ??= [];
            AnimationEventBinder.Bind(target, ev, _bindScratch);
            // Copied to an array of its own, since the scratch list is shared by this controller's
            // events.
            calls = [.. _bindScratch];
            _bindScratch.Clear();
            binding.EventCalls[eventIndex] = calls;
            binding.EventComponentCounts[eventIndex] = target.Components.Count;
            // The empty array is cached too, so the warning comes once per lookup and not at each
            // firing.
            if (calls.Length == 0)
            {
                Log.Warning($"Animation event '{ev.Method}' of clip '{binding.Clip.Name}' has no receiver on '{target.Name}'.");
            }
        }
        foreach (Action call in calls)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animation event '{ev.Method}' on '{target.Name}'");
            }
        }
    }
}
