namespace Engine.Animation;

/// <summary>A component whose opacity clips can drive (a UI canvas group, say).</summary>
public interface IAnimatableAlpha
{
    /// <summary>Opacity, 0 (transparent) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
