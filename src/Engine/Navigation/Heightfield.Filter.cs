namespace Engine.Navigation;

internal sealed partial class Heightfield
{
    private const int Open = 1 << 20;

    /// <summary>
    /// An obstacle top no higher than a step above a walkable floor is walkable too (kerbs, stair nosings),
    /// so the agent may step onto it.
    /// </summary>
    public void FilterLowObstacles(int climb)
    {
        for (int c = 0; c < First.Length; c++)
        {
            bool previousWalkable = false;
            int previousMax = 0;
            for (int s = First[c]; s != None; s = _next[s])
            {
                bool walkable = _walkable[s];
                if (!walkable && previousWalkable && Math.Abs(_max[s] - previousMax) <= climb)
                {
                    _walkable[s] = true;
                }
                previousWalkable = walkable;
                previousMax = _max[s];
            }
        }
    }

    /// <summary>
    /// A walkable span beside a drop deeper than a step is not walkable: the agent may not stand on a ledge's edge.
    /// (Steepness is judged from the geometry's own slope, so a stair whose steps each rise less than a step stays
    /// walkable even though a column's two neighbours may differ by two steps.)
    /// </summary>
    public void FilterLedges(int clearance, int climb)
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                for (int s = First[z * Width + x]; s != None; s = _next[s])
                {
                    if (_walkable[s] && IsLedge(x, z, s, clearance, climb))
                    {
                        _walkable[s] = false;
                    }
                }
            }
        }
    }

    /// <summary>A walkable span with less free height above it than the agent needs is not walkable.</summary>
    public void FilterLowCeilings(int clearance)
    {
        for (int c = 0; c < First.Length; c++)
        {
            for (int s = First[c]; s != None; s = _next[s])
            {
                int ceiling = _next[s] != None ? _min[_next[s]] : Open;
                if (ceiling - _max[s] < clearance)
                {
                    _walkable[s] = false;
                }
            }
        }
    }

    private bool IsLedge(int x, int z, int s, int clearance, int climb)
    {
        int bottom = _max[s];
        int top = _next[s] != None ? _min[_next[s]] : Open;
        int lowestDrop = Open;
        for (int dir = 0; dir < 4; dir++)
        {
            int nx = x + NavDirections.Dx(dir);
            int nz = z + NavDirections.Dz(dir);
            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
            {
                lowestDrop = Math.Min(lowestDrop, -climb - bottom);
                continue;
            }
            int ns = First[nz * Width + nx];
            int nbottom = -climb;
            int ntop = ns != None ? _min[ns] : Open;
            if (Math.Min(top, ntop) - Math.Max(bottom, nbottom) > clearance)
            {
                lowestDrop = Math.Min(lowestDrop, nbottom - bottom);
            }
            for (; ns != None; ns = _next[ns])
            {
                nbottom = _max[ns];
                ntop = _next[ns] != None ? _min[_next[ns]] : Open;
                if (Math.Min(top, ntop) - Math.Max(bottom, nbottom) > clearance)
                {
                    lowestDrop = Math.Min(lowestDrop, nbottom - bottom);
                }
            }
        }
        return lowestDrop < -climb;
    }
}
