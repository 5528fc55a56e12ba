namespace Engine.Animation;

/// <summary>What a clip curve drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position (x, y, z).</summary>
    LocalPosition,

    /// <summary>The local rotation as Euler degrees (x, y, z), blended key to key as angles.</summary>
    LocalRotation,

    /// <summary>The local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>The alpha of an <see cref="IAnimatableAlpha"/> component (one value).</summary>
    Alpha,

    /// <summary>The colour of an <see cref="IAnimatableColour"/> component (r, g, b, a in 0..1).</summary>
    Colour,

    /// <summary>The object's own active flag: on at 0.5 and above. Keys step, they do not blend.</summary>
    Active,

    /// <summary>A public field of a named component class (a real, int, bool or 2-, 3- or 4-vector).</summary>
    Field,
}
