using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The open space above every walkable span, in column order, with its links to the four neighbouring columns
/// (a neighbour is linked when the agent fits through and the height difference is at most a step), and the
/// distance of each span to the nearest edge of the walkable area.
/// </summary>
internal sealed class CompactHeightfield
{
    /// <summary>No link on that side.</summary>
    public const int NoLink = 0xFF;

    public CompactHeightfield(Heightfield hf, int clearance, int climb)
    {
        Width = hf.Width;
        Depth = hf.Depth;
        Origin = hf.Origin;
        CellSize = hf.CellSize;
        int columns = Width * Depth;
        CellFirst = new int[columns + 1];
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            CellFirst[c] = count;
            for (int s = hf.First[c]; s != -1; s = hf.Next(s))
            {
                if (hf.IsWalkable(s))
                {
                    count++;
                }
            }
        }
        CellFirst[columns] = count;
        Floor = new int[count];
        Room = new int[count];
        Top = new float[count];
        Links = new int[count];
        int k = 0;
        for (int c = 0; c < columns; c++)
        {
            for (int s = hf.First[c]; s != -1; s = hf.Next(s))
            {
                if (!hf.IsWalkable(s))
                {
                    continue;
                }
                int floor = hf.Max(s);
                int ceiling = hf.Next(s) != -1 ? hf.Min(hf.Next(s)) : Heightfield.SpanMax + clearance + 1;
                Floor[k] = floor;
                Room[k] = ceiling - floor;
                Top[k] = hf.Top(s);
                k++;
            }
        }
        Connect(clearance, climb);
    }

    public int Width { get; }

    public int Depth { get; }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    /// <summary>Column c's spans are CellFirst[c] .. CellFirst[c + 1] − 1, lowest first.</summary>
    public int[] CellFirst { get; }

    /// <summary>Floor height of each span in cell heights.</summary>
    public int[] Floor { get; }

    /// <summary>Free height above each span's floor, in cell heights.</summary>
    public int[] Room { get; }

    /// <summary>Exact world height of each floor.</summary>
    public float[] Top { get; }

    /// <summary>Per span, four bytes: the index within the neighbouring column of the linked span, or <see cref="NoLink"/>.</summary>
    public int[] Links { get; }

    public int SpanCount => Floor.Length;

    public static int LinkOf(int links, int dir) => (links >> (dir * 8)) & 0xFF;

    /// <summary>The span linked on a side of span s at column (x, z), or −1.</summary>
    public int Neighbour(int x, int z, int s, int dir)
    {
        int k = LinkOf(Links[s], dir);
        return k == NoLink ? -1 : CellFirst[(z + NavDirections.Dz(dir)) * Width + x + NavDirections.Dx(dir)] + k;
    }

    /// <summary>
    /// Distance of each span to the nearest span that lacks a link on some side, in half cells (2 per straight
    /// step, 3 per diagonal step), capped at 65535.
    /// </summary>
    public ushort[] EdgeDistances()
    {
        var dist = new ushort[SpanCount];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                for (int s = CellFirst[c]; s < CellFirst[c + 1]; s++)
                {
                    int l = Links[s];
                    bool edge = LinkOf(l, 0) == NoLink || LinkOf(l, 1) == NoLink || LinkOf(l, 2) == NoLink || LinkOf(l, 3) == NoLink;
                    dist[s] = edge ? (ushort)0 : ushort.MaxValue;
                }
            }
        }
        // Forward pass: from −x and −z, and the diagonals (−x, −z) and (+x, −z).
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                for (int s = CellFirst[c]; s < CellFirst[c + 1]; s++)
                {
                    Relax(dist, x, z, s, 2, 3);
                    Relax(dist, x, z, s, 3, 0);
                }
            }
        }
        // Backward pass: from +x and +z, and the diagonals (+x, +z) and (−x, +z).
        for (int z = Depth - 1; z >= 0; z--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                int c = z * Width + x;
                for (int s = CellFirst[c]; s < CellFirst[c + 1]; s++)
                {
                    Relax(dist, x, z, s, 0, 1);
                    Relax(dist, x, z, s, 1, 2);
                }
            }
        }
        return dist;
    }

    /// <summary>Lowers span s's distance through its neighbour on side dir and that neighbour's neighbour on side turn.</summary>
    private void Relax(ushort[] dist, int x, int z, int s, int dir, int turn)
    {
        int n = Neighbour(x, z, s, dir);
        if (n < 0)
        {
            return;
        }
        dist[s] = (ushort)Math.Min(dist[s], dist[n] + 2);
        int nx = x + NavDirections.Dx(dir);
        int nz = z + NavDirections.Dz(dir);
        int d = Neighbour(nx, nz, n, turn);
        if (d >= 0)
        {
            dist[s] = (ushort)Math.Min(dist[s], dist[d] + 3);
        }
    }

    private void Connect(int clearance, int climb)
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                for (int s = CellFirst[c]; s < CellFirst[c + 1]; s++)
                {
                    int packed = 0;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        packed |= FindLink(x + NavDirections.Dx(dir), z + NavDirections.Dz(dir), s, clearance, climb) << (dir * 8);
                    }
                    Links[s] = packed;
                }
            }
        }
    }

    private int FindLink(int nx, int nz, int s, int clearance, int climb)
    {
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
        {
            return NoLink;
        }
        int c = nz * Width + nx;
        int floor = Floor[s];
        int ceiling = floor + Room[s];
        for (int n = CellFirst[c]; n < CellFirst[c + 1] && n - CellFirst[c] < NoLink; n++)
        {
            int bottom = Math.Max(floor, Floor[n]);
            int top = Math.Min(ceiling, Floor[n] + Room[n]);
            if (top - bottom >= clearance && Math.Abs(Floor[n] - floor) <= climb)
            {
                return n - CellFirst[c];
            }
        }
        return NoLink;
    }
}
