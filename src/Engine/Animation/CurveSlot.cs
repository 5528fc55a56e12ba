using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>One curve's hold on its target, kept together so that applying a curve touches one array element.</summary>
internal struct CurveSlot
{
    /// <summary>A <see cref="Transform"/>, a <see cref="SceneObject"/> (active flag) or a component; null when missing.</summary>
    public object? Target;

    /// <summary>For a field curve, how to read and write the field.</summary>
    public FieldAccessor? Accessor;

    /// <summary>The key index the last sample started from.</summary>
    public int KeyHint;

    /// <summary>For a rotation curve, the last Euler angles turned into a rotation, and that rotation: a curve that
    /// holds still costs no conversion.</summary>
    public Vector4 LastEuler;

    public Quaternion LastRotation;
}
