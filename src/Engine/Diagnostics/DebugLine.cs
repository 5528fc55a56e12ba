/*
 * Carries one overlay line from DebugDraw.Line to the readers of DebugDraw.Lines.
 */
using System.Numerics;

namespace Engine.Diagnostics;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Vector4 Colour);
