namespace Engine.Animation;

/// <summary>
/// A snapshot of the state a layer is in. <see cref="Length"/> is the state's duration in seconds at its speed;
/// <see cref="NormalizedTime"/> is the time spent in it divided by that length, and keeps counting past 1
/// (2.5 is halfway through the third pass of a looping clip, or 1.5 clip lengths after a one-shot clip ended).
/// A controller without that layer reports an empty name and zeros.
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float Length, float NormalizedTime, bool Loop, int StateIndex);
