using System.Numerics;

namespace Engine.Animation;

/// <summary>A component whose colour clips can drive (a UI text or image, say).</summary>
public interface IAnimatableColour
{
    /// <summary>Red, green, blue and alpha, each 0 to 1.</summary>
    Vector4 Colour { get; set; }
}
