using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact report waiting to be sent once the step is over.</summary>
internal readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, Vector3 RelativeVelocity);
