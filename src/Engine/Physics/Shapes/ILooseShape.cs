using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>A shape that may report a looser box to the broad-phase tree than its own (<see cref="LooseBounds"/>).</summary>
internal interface ILooseShape
{
    /// <summary>The world box around the shape itself at its body's pose.</summary>
    JBoundingBox TightBox { get; }
}
