using System.Numerics;

namespace Engine.Animation;

/// <summary>One key of a curve: a clip time in seconds and a value of up to four components.</summary>
public readonly record struct AnimationKey(float Time, Vector4 Value);
