/*
 * Stored by value in DebugDraw's list, where it stays until Clear.
 */
using System.Numerics;

namespace Engine.Diagnostics;

public readonly record struct DebugSphere(Vector3 Centre, float Radius, Vector4 Colour);
