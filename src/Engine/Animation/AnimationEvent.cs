namespace Engine.Animation;

/// <summary>
/// A call placed at a clip time: the named method runs on every component of the controller's object that has it,
/// with no parameter or with one parameter of the argument's type (text, int, real or bool).
/// </summary>
public sealed record AnimationEvent(float Time, string Method, object? Argument = null);
