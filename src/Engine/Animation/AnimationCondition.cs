namespace Engine.Animation;

/// <summary>One test of a transition on a parameter (by index into the controller's parameters).</summary>
public sealed record AnimationCondition(int Parameter, AnimationConditionMode Mode, float Threshold = 0f);
