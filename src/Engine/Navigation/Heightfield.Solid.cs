namespace Engine.Navigation;

internal sealed partial class Heightfield
{
    private float[] _solidLow = [];
    private float[] _solidHigh = [];
    private float[] _solidTop = [];
    private bool[] _solidWalkable = [];
    private bool _collecting;
    private int _solidX0;
    private int _solidZ0;
    private int _solidW;
    private int _solidD;

    /// <summary>
    /// Rasterises a closed convex solid (a box, a capsule's bounds) given as its surface triangles: each column it
    /// covers gets one span from its lowest to its highest point there, so its inside is solid and never mistaken for
    /// a room. The span's top is walkable when the triangle that gives it is.
    /// </summary>
    public void RasterizeSolid(ReadOnlySpan<System.Numerics.Vector3> corners, ReadOnlySpan<bool> walkable, int mergeClimb)
    {
        float minX = float.MaxValue;
        float minZ = float.MaxValue;
        float maxX = float.MinValue;
        float maxZ = float.MinValue;
        foreach (System.Numerics.Vector3 p in corners)
        {
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        _solidX0 = Math.Clamp((int)MathF.Floor((minX - Origin.X) / CellSize), 0, Width - 1);
        _solidZ0 = Math.Clamp((int)MathF.Floor((minZ - Origin.Z) / CellSize), 0, Depth - 1);
        int x1 = Math.Clamp((int)MathF.Floor((maxX - Origin.X) / CellSize), 0, Width - 1);
        int z1 = Math.Clamp((int)MathF.Floor((maxZ - Origin.Z) / CellSize), 0, Depth - 1);
        _solidW = x1 - _solidX0 + 1;
        _solidD = z1 - _solidZ0 + 1;
        int cells = _solidW * _solidD;
        if (_solidLow.Length < cells)
        {
            _solidLow = new float[cells];
            _solidHigh = new float[cells];
            _solidTop = new float[cells];
            _solidWalkable = new bool[cells];
        }
        Array.Fill(_solidLow, float.MaxValue, 0, cells);
        Array.Fill(_solidHigh, float.MinValue, 0, cells);
        _collecting = true;
        for (int t = 0; t < walkable.Length; t++)
        {
            RasterizeTriangle(corners[3 * t], corners[3 * t + 1], corners[3 * t + 2], walkable[t], mergeClimb);
        }
        _collecting = false;
        float ich = 1f / CellHeight;
        for (int i = 0; i < cells; i++)
        {
            if (_solidLow[i] <= _solidHigh[i])
            {
                AddClipped(_solidX0 + i % _solidW, _solidZ0 + i / _solidW, _solidLow[i], _solidHigh[i], _solidTop[i], _solidWalkable[i], mergeClimb, ich);
            }
        }
    }

    /// <summary>Widens the collected column of the solid being rasterised by one clipped triangle piece.</summary>
    private void Collect(int x, int z, float ymin, float ymax, float top, bool walkable)
    {
        // A clipped piece can land one column past the solid's own (a side exactly on a cell line, rounded the other
        // way where the triangle was cut): it only touches that column's edge, so it is left out.
        int cx = x - _solidX0;
        int cz = z - _solidZ0;
        if ((uint)cx >= (uint)_solidW || (uint)cz >= (uint)_solidD)
        {
            return;
        }
        int i = cz * _solidW + cx;
        _solidLow[i] = MathF.Min(_solidLow[i], ymin);
        const float same = 1e-4f;
        if (ymax > _solidHigh[i] + same)
        {
            _solidHigh[i] = ymax;
            _solidTop[i] = top;
            _solidWalkable[i] = walkable;
        }
        else if (ymax >= _solidHigh[i] - same)
        {
            _solidWalkable[i] |= walkable;
            if (walkable)
            {
                _solidTop[i] = top;
            }
        }
    }
}
