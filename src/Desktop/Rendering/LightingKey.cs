namespace Desktop.Rendering;

/// <summary>
/// Which lighting shader variant a draw takes and which of the frame's point lights reach it (a bit set).
/// <see cref="Order"/> sorts draws so that those sharing a shader and a set of lights come together.
/// </summary>
internal readonly record struct LightingKey(int Variant, int Reaching)
{
    public int Order => Variant * 16 + Reaching;
}
