namespace Engine.Animation;

/// <summary>A named parameter of a controller and the value it starts with (0 or 1 for bools and triggers).</summary>
public sealed record AnimationParameter(string Name, AnimationParameterType Type, float DefaultValue = 0f);
