namespace Engine.Animation;

/// <summary>
/// A state of a layer: a clip played at a speed (no clip: one second of nothing), its outgoing transitions in the
/// order they are tried, and the behaviours each controller instance attaches to it.
/// </summary>
public sealed class AnimationState(string name, AnimationClip? clip, float speed, AnimationTransition[] transitions, StateBehaviourDefinition[] behaviours)
{
    public const float EmptyStateSeconds = 1f;

    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    /// <summary>Playback rate of the clip; 1 is as authored.</summary>
    public float Speed { get; } = speed;

    public AnimationTransition[] Transitions { get; } = transitions;

    public StateBehaviourDefinition[] Behaviours { get; } = behaviours;

    /// <summary>Clip seconds of one pass.</summary>
    public float ClipLength { get; } = clip?.Length ?? EmptyStateSeconds;

    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Real seconds of one pass at the state's speed.</summary>
    public float Length => Speed == 0f ? ClipLength : ClipLength / MathF.Abs(Speed);
}
