/*
 * Turns triangles and terrain grids into spans of the column lists. A triangle is cut by Divide
 * into rows along z, then each row into cells along x, and what lies beyond a cut is carried on to
 * the next row or cell. Each cell's piece goes through AddClipped to AddSpan, or to Collect while
 * RasterizeSolid has _collecting set, which adds its spans once all triangles are gathered. A
 * terrain grid needs no clipping: it is sampled at cell centres and goes straight to AddSpan.
 */
using System.Numerics;

namespace Engine.Navigation;

internal sealed partial class Heightfield
{
    /// <summary>
    /// Rasterises one triangle: clips it to every column it covers and adds the covered height range as a span.
    /// The span's exact top is the triangle's plane height at the column centre, kept within the clipped range.
    /// </summary>
    public void RasterizeTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable, int mergeClimb)
    {
        float cs = CellSize;
        float ics = 1f / cs;
        float ich = 1f / CellHeight;
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
        float maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
        float maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        // This must come before the clamps below, which would pull a triangle lying outside the
        // grid into a border row. Height is tested later, in AddClipped.
        if (maxX < Origin.X || maxZ < Origin.Z || minX > Origin.X + Width * cs || minZ > Origin.Z + Depth * cs)
        {
            return;
        }
        Vector3 n = Vector3.Cross(b - a, c - a);
        // n.Y is twice the triangle's signed area seen from above. Near zero the triangle is
        // vertical, and PlaneHeight would divide by it.
        bool hasPlane = MathF.Abs(n.Y) > 1e-6f;
        int z0 = Math.Clamp((int)MathF.Floor((minZ - Origin.Z) * ics), 0, Depth - 1);
        int z1 = Math.Clamp((int)MathF.Floor((maxZ - Origin.Z) * ics), 0, Depth - 1);

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> row = stackalloc Vector3[16];
        Span<Vector3> rest = stackalloc Vector3[16];
        Span<Vector3> cell = stackalloc Vector3[16];
        Span<Vector3> rowRest = stackalloc Vector3[16];
        poly[0] = a;
        poly[1] = b;
        poly[2] = c;
        int np = 3;
        for (int z = z0; z <= z1; z++)
        {
            float cz = Origin.Z + (z + 1) * cs;
            // Divide reads its input while it writes, so the remainder goes to its own buffer and
            // is copied back. That happens before the skip below, so the next row starts from the
            // remainder even when this one is empty.
            Divide(poly[..np], row, out int nr, rest, out int nrest, cz, 2);
            rest[..nrest].CopyTo(poly);
            np = nrest;
            if (nr < 3)
            {
                continue;
            }
            // The x range comes from this row's piece, so a long diagonal triangle visits only the
            // columns it crosses here.
            float rminX = row[0].X;
            float rmaxX = row[0].X;
            for (int i = 1; i < nr; i++)
            {
                rminX = MathF.Min(rminX, row[i].X);
                rmaxX = MathF.Max(rmaxX, row[i].X);
            }
            int x0 = Math.Clamp((int)MathF.Floor((rminX - Origin.X) * ics), 0, Width - 1);
            int x1 = Math.Clamp((int)MathF.Floor((rmaxX - Origin.X) * ics), 0, Width - 1);
            for (int x = x0; x <= x1; x++)
            {
                float cx = Origin.X + (x + 1) * cs;
                Divide(row[..nr], cell, out int nc, rowRest, out int nrr, cx, 0);
                rowRest[..nrr].CopyTo(row);
                nr = nrr;
                if (nc < 3)
                {
                    continue;
                }
                float ymin = cell[0].Y;
                float ymax = cell[0].Y;
                for (int i = 1; i < nc; i++)
                {
                    ymin = MathF.Min(ymin, cell[i].Y);
                    ymax = MathF.Max(ymax, cell[i].Y);
                }
                // cx and cz are the cell's far sides, so half a cell back is its centre. The
                // centre can lie outside the piece, where the plane runs past the real surface;
                // the clamp keeps the top within the piece's heights.
                float top = Math.Clamp(hasPlane ? PlaneHeight(a, n, cx - cs * 0.5f, cz - cs * 0.5f) : ymax, ymin, ymax);
                if (_collecting)
                {
                    Collect(x, z, ymin, ymax, top, walkable);
                }
                else
                {
                    AddClipped(x, z, ymin, ymax, top, walkable, mergeClimb, ich);
                }
            }
        }
    }

    /// <summary>Rasterises a terrain grid: one solid column per cell whose centre lies on the grid, sampled at the centre.</summary>
    public void RasterizeGrid(NavHeightGrid grid, float slopeLimitCos, int mergeClimb)
    {
        float cs = CellSize;
        float ich = 1f / CellHeight;
        float e = cs * 0.5f;
        // Picks cells by their centres: a grid starting 1.2 cells in gives ceil(0.7) = 1, whose
        // centre is at 1.5. Without overlap the end falls below the start and the loops do not
        // run.
        int x0 = Math.Max(0, (int)MathF.Ceiling((grid.Origin.X - Origin.X) / cs - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((grid.Origin.X + grid.SizeX - Origin.X) / cs - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((grid.Origin.Z - Origin.Z) / cs - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((grid.Origin.Z + grid.SizeZ - Origin.Z) / cs - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float wz = Origin.Z + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float wx = Origin.X + (x + 0.5f) * cs;
                float h = grid.SampleHeight(wx, wz);
                float gx = (grid.SampleHeight(wx + e, wz) - grid.SampleHeight(wx - e, wz)) / (2f * e);
                float gz = (grid.SampleHeight(wx, wz + e) - grid.SampleHeight(wx, wz - e)) / (2f * e);
                // The surface normal is (−gx, 1, −gz), so its normalised y is the cosine of the
                // slope: gx = 1, gz = 0 gives 0.707, or 45°.
                bool flatEnough = 1f / MathF.Sqrt(1f + gx * gx + gz * gz) >= slopeLimitCos;
                // At least 1, so ground below the origin still gets a span one cell high.
                int smax = Math.Clamp((int)MathF.Ceiling((h - Origin.Y) * ich), 1, SpanMax);
                AddSpan(x, z, 0, smax, h, grid.Walkable && flatEnough, mergeClimb);
            }
        }
    }

    private void AddClipped(int x, int z, float ymin, float ymax, float top, bool walkable, int mergeClimb, float ich)
    {
        float lo = (ymin - Origin.Y) * ich;
        float hi = (ymax - Origin.Y) * ich;
        if (hi < 0f || lo > SpanMax)
        {
            return;
        }
        // Rounds outward and keeps the span at least one cell high: a flat piece at exactly 3
        // becomes 3 to 4.
        int smin = Math.Clamp((int)MathF.Floor(lo), 0, SpanMax - 1);
        int smax = Math.Clamp((int)MathF.Ceiling(hi), smin + 1, SpanMax);
        AddSpan(x, z, smin, smax, top, walkable, mergeClimb);
    }

    private static float PlaneHeight(Vector3 p, Vector3 n, float x, float z) => p.Y - (n.X * (x - p.X) + n.Z * (z - p.Z)) / n.Y;

    /// <summary>Splits a convex polygon at <paramref name="line"/> on an axis (0 = x, 2 = z) into the parts below and above.</summary>
    private static void Divide(ReadOnlySpan<Vector3> input, Span<Vector3> below, out int nb, Span<Vector3> above, out int na, float line, int axis)
    {
        Span<float> d = stackalloc float[16];
        int n = input.Length;
        for (int i = 0; i < n; i++)
        {
            d[i] = line - (axis == 0 ? input[i].X : input[i].Z);
        }
        nb = 0;
        na = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            bool inJ = d[j] >= 0f;
            bool inI = d[i] >= 0f;
            if (inJ != inI)
            {
                // With the line at 1 and corners at 0 and 4, d is 1 and −3, so s = 0.25 and the
                // cut lands at 1.
                float s = d[j] / (d[j] - d[i]);
                Vector3 p = input[j] + (input[i] - input[j]) * s;
                below[nb++] = p;
                above[na++] = p;
                if (d[i] > 0f)
                {
                    below[nb++] = input[i];
                }
                else if (d[i] < 0f)
                {
                    above[na++] = input[i];
                }
            }
            else
            {
                // A corner exactly on the line belongs to both parts, so it falls through to the
                // second add.
                if (d[i] >= 0f)
                {
                    below[nb++] = input[i];
                    if (d[i] != 0f)
                    {
                        continue;
                    }
                }
                above[na++] = input[i];
            }
        }
    }
}
