using Engine.Animation;

namespace Game.Events;

/// <summary>
/// Connects an animation state to the message bus: entering the state sends <see cref="OnEnterMessage"/>, leaving
/// it sends <see cref="OnExitMessage"/>, straight through the manager's dispatch (lost, with one plain log line,
/// when there is no manager). Disabling the controller while the state is active sends the exit message and leaves
/// the flag set. Derived behaviours override the three reactions to act in code instead.
/// </summary>
public class LogicalStateMachineBehaviour : StateBehaviour
{
    /// <summary>Message sent when the state is entered.</summary>
    public string OnEnterMessage = "Enter";

    /// <summary>Message sent when the state is left.</summary>
    public string OnExitMessage = "Exit";

    /// <summary>The state has been entered and not yet left.</summary>
    public bool _active;

    /// <summary>The controller of the last enter or exit call.</summary>
    public AnimationController? Animator { get; set; }

    protected override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layer)
    {
        Animator = controller;
        OnStateEntered();
        _active = true;
    }

    protected override void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layer) => OnStateUpdated();

    protected override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layer)
    {
        Animator = controller;
        _active = false;
        OnStateExited();
    }

    protected override void OnDisable()
    {
        if (_active)
        {
            OnStateExited();
        }
    }

    /// <summary>The enter reaction: sends <see cref="OnEnterMessage"/>.</summary>
    protected virtual void OnStateEntered() => GlobalMessageEventManager.sendToReceivers(OnEnterMessage, Animator?.Log);

    /// <summary>The exit reaction: sends <see cref="OnExitMessage"/>.</summary>
    protected virtual void OnStateExited() => GlobalMessageEventManager.sendToReceivers(OnExitMessage, Animator?.Log);

    /// <summary>The update reaction: nothing.</summary>
    protected virtual void OnStateUpdated()
    {
    }
}
