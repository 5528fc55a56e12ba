using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A path as corner points from the start to the end, bending only at corners of the surface's edge. Reused between
/// queries: its buffer grows when a longer path needs it and is otherwise kept.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; }

    /// <summary>Number of corners, start and end included (0 for no path).</summary>
    public int Count { get; private set; }

    public Vector3 this[int index] => index >= 0 && index < Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>The length of the corner polyline in world units.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
            return sum;
        }
    }

    public void Clear()
    {
        Count = 0;
        Status = NavPathStatus.None;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        _corners[Count++] = corner;
    }
}
