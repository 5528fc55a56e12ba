using System.Numerics;

namespace Engine.Diagnostics;

/// <summary>
/// An optional overlay of lines, spheres and world-anchored text lines, collected each frame while it is switched on and drawn by the
/// window after everything else. Game state never depends on it.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = [];
    private readonly List<DebugSphere> _spheres = [];
    private readonly List<DebugLabel> _labels = [];

    public bool Enabled { get; set; }

    public IReadOnlyList<DebugLine> Lines => _lines;

    public IReadOnlyList<DebugSphere> Spheres => _spheres;

    public IReadOnlyList<DebugLabel> Labels => _labels;

    public void Line(Vector3 from, Vector3 to, Vector4 colour)
    {
        if (Enabled)
        {
            _lines.Add(new DebugLine(from, to, colour));
        }
    }

    public void Sphere(Vector3 centre, float radius, Vector4 colour)
    {
        if (Enabled)
        {
            _spheres.Add(new DebugSphere(centre, radius, colour));
        }
    }

    /// <summary>
    /// A text line above a world point, <paramref name="row"/> lines up from it (0 is the lowest): the caption, then the
    /// text, both kept as given, so constant or stored strings cost nothing.
    /// </summary>
    public void Label(Vector3 anchor, int row, string caption, string text, Vector4 colour)
    {
        if (Enabled)
        {
            _labels.Add(new DebugLabel(anchor, row, caption, text, colour));
        }
    }

    /// <summary>Called at the start of each frame: the overlay shows one frame's shapes.</summary>
    public void Clear()
    {
        _lines.Clear();
        _spheres.Clear();
        _labels.Clear();
    }
}
