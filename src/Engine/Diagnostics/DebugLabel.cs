using System.Numerics;

namespace Engine.Diagnostics;

/// <summary>
/// One line of text on the debug overlay, anchored at a world point: <see cref="Row"/> lines above the point's screen
/// position, <see cref="Caption"/> then <see cref="Text"/>. Two strings so that a caption and a name need no joining.
/// </summary>
public readonly record struct DebugLabel(Vector3 Anchor, int Row, string Caption, string Text, Vector4 Colour);
