namespace Engine.Animation;

/// <summary>One test of a transition on a parameter (by index into the controller's parameters, of the given type).</summary>
public sealed record AnimationCondition(int Parameter, AnimationParameterType ParameterType, AnimationConditionMode Mode, float Threshold = 0f);
