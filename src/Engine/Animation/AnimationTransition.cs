namespace Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: all conditions hold and, when
/// <see cref="ExitTime"/> is set, the source state's normalised time has reached it. <see cref="DurationSeconds"/>
/// is the cross-fade; 0 switches at once. Firing clears every trigger its conditions use.
/// </summary>
public sealed record AnimationTransition(
    int Destination,
    AnimationCondition[] Conditions,
    float? ExitTime = null,
    float DurationSeconds = 0f,
    bool CanTransitionToSelf = false);
