namespace Engine.Tests.Content.Fixtures;

/// <summary>A colour type of its own, recognised by its R, G, B, A members and its four-float constructor.</summary>
public readonly record struct TestColour(float R, float G, float B, float A);
