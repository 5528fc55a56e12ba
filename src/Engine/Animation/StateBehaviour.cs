namespace Engine.Animation;

/// <summary>
/// Code attached to a state in controller data; every controller instance gets its own instances. The controller
/// calls, from its update: <see cref="OnStateEnter"/> when the state becomes current, <see cref="OnStateUpdate"/>
/// once per update while it is current (the entering update included), <see cref="OnStateExit"/> when it stops
/// being current. <see cref="OnDisable"/> runs once per instance whenever the controller is disabled, or its object
/// deactivated or destroyed, whatever state is current. An exception escaping a hook is logged and ends that call.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The controller this instance belongs to.</summary>
    public AnimationController Controller { get; internal set; } = null!;

    protected virtual void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    internal void RunStateEnter(AnimationController controller, AnimationStateInfo state, int layer) => OnStateEnter(controller, state, layer);

    protected virtual void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    internal void RunStateUpdate(AnimationController controller, AnimationStateInfo state, int layer) => OnStateUpdate(controller, state, layer);

    protected virtual void OnStateExit(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    internal void RunStateExit(AnimationController controller, AnimationStateInfo state, int layer) => OnStateExit(controller, state, layer);

    protected virtual void OnDisable()
    {
    }

    internal void RunDisable() => OnDisable();
}
