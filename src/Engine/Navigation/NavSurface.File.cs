/*
 * Stores a surface as a flat binary stream and reads it back. Save and Load must handle the same
 * fields in the same order, since nothing in the stream names them; a change to the layout needs a
 * new FileVersion, or old data would be misread. Load checks the grid, builds the surface, has
 * CheckConsistent verify the indices, and only then calls FinishBuild to derive bounds, islands
 * and buckets, which are not stored.
 */
using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavSurface
{
    private const uint FileMagic = 0x5356414E; // "NAVS"
    private const int FileVersion = 1;

    /// <summary>Writes the surface in the engine's binary form (little-endian), to be stored beside its scene.</summary>
    public void Save(Stream stream)
    {
        // leaveOpen keeps the caller's stream usable after the writer is disposed, which also
        // flushes it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(FileMagic);
        w.Write(FileVersion);
        w.Write(InputHash);
        w.Write(Origin.X);
        w.Write(Origin.Y);
        w.Write(Origin.Z);
        w.Write(CellSize);
        w.Write(Width);
        w.Write(Depth);
        // Only the bucket size is stored; the buckets themselves are rebuilt on loading.
        w.Write(_bucketCells);
        WriteInts(w, _cellFirst);
        // Arrays are preceded by their length, which Count reads back.
        w.Write(_top.Length);
        foreach (float f in _top)
        {
            w.Write(f);
        }
        WriteInts(w, _links);
        WriteInts(w, _spanRect);
        WriteInts(w, _rectX);
        WriteInts(w, _rectZ);
        WriteInts(w, _rectW);
        WriteInts(w, _rectH);
        WriteInts(w, _rectBase);
        WriteInts(w, _rectSpans);
        WriteInts(w, _linkFirst);
        w.Write(_portals.Length);
        foreach (NavLink l in _portals)
        {
            w.Write(l.Target);
            w.Write(l.Dir);
            w.Write(l.Low.X);
            w.Write(l.Low.Y);
            w.Write(l.High.X);
            w.Write(l.High.Y);
        }
    }

    /// <summary>
    /// Reads a surface written by <see cref="Save"/>. A file that is not one, is of another version, is cut short
    /// or does not hang together throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static NavSurface Load(Stream stream)
    {
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != FileMagic || r.ReadInt32() != FileVersion)
            {
                throw new InvalidDataException("not a navigation surface file of this version");
            }
            ulong hash = r.ReadUInt64();
            var origin = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            float cellSize = r.ReadSingle();
            int width = r.ReadInt32();
            int depth = r.ReadInt32();
            int bucketCells = r.ReadInt32();
            int[] cellFirst = ReadInts(r);
            var top = new float[Count(r)];
            for (int i = 0; i < top.Length; i++)
            {
                top[i] = r.ReadSingle();
            }
            int[] links = ReadInts(r);
            int[] spanRect = ReadInts(r);
            // Written as !(cellSize > 0f) so that NaN fails as well. The long product keeps a huge
            // width × depth from wrapping round to a matching length. That length test also comes
            // before cellFirst[^1], which would throw on an empty array.
            if (width <= 0 || depth <= 0 || !(cellSize > 0f) || !float.IsFinite(cellSize)
                || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z) || cellFirst.Length != ((long)width * depth) + 1
                || links.Length != top.Length || spanRect.Length != top.Length || cellFirst[^1] != top.Length)
            {
                throw new InvalidDataException("the voxel columns do not match the grid");
            }
            // Initialisers run in the order written, so these reads must stay in the order Save
            // writes the arrays.
            var surface = new NavSurface(origin, cellSize, width, depth, cellFirst, top, links, spanRect, hash)
            {
                _rectX = ReadInts(r),
                _rectZ = ReadInts(r),
                _rectW = ReadInts(r),
                _rectH = ReadInts(r),
                _rectBase = ReadInts(r),
                _rectSpans = ReadInts(r),
                _linkFirst = ReadInts(r),
            };
            var portals = new NavLink[Count(r)];
            for (int i = 0; i < portals.Length; i++)
            {
                // Arguments are evaluated left to right, which matches the written order: target,
                // direction, low end, high end.
                portals[i] = new NavLink(r.ReadInt32(), r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()));
            }
            surface._portals = portals;
            // Must precede FinishBuild, which already follows link ranges and targets and places
            // rectangles in buckets by their cells.
            surface.CheckConsistent();
            surface.FinishBuild(bucketCells);
            return surface;
        }
        catch (EndOfStreamException)
        {
            // Turns running out of data at any read into the one exception type callers need to
            // expect for bad content.
            throw new InvalidDataException("the file is cut short");
        }
    }

    /// <summary>Every index the queries follow points inside its array, so a damaged file cannot crash a query.</summary>
    private void CheckConsistent()
    {
        int n = _rectX.Length;
        // Lengths are compared first because the loop below indexes all these arrays by r, and
        // _linkFirst by r + 1 too. Once ok is false, the loops guarded by it do not run.
        bool ok = _rectZ.Length == n && _rectW.Length == n && _rectH.Length == n && _rectBase.Length == n && _linkFirst.Length == n + 1;
        for (int r = 0; ok && r < n; r++)
        {
            ok = _rectW[r] > 0 && _rectH[r] > 0 && _rectX[r] >= 0 && _rectZ[r] >= 0 && _rectX[r] + _rectW[r] <= Width
                && _rectZ[r] + _rectH[r] <= Depth && _rectBase[r] >= 0 && (long)_rectBase[r] + _rectW[r] * _rectH[r] <= _rectSpans.Length
                && _linkFirst[r] >= 0 && _linkFirst[r] <= _linkFirst[r + 1];
        }
        // With the ascending order checked above, fixing the first and last entries keeps each
        // link range inside the portal array.
        ok = ok && (n == 0 || (_linkFirst[0] == 0 && _linkFirst[n] == _portals.Length));
        foreach (int s in _rectSpans)
        {
            ok = ok && s >= 0 && s < _top.Length;
        }
        foreach (NavLink l in _portals)
        {
            ok = ok && l.Target >= 0 && l.Target < n && l.Dir >= 0 && l.Dir < 4;
        }
        // Load has already matched the last entry to the number of spans, so ascending order from
        // zero or above keeps each column's range inside the span arrays. The loops below rely on
        // that.
        for (int c = 0; ok && c + 1 < _cellFirst.Length; c++)
        {
            ok = _cellFirst[c] >= 0 && _cellFirst[c] <= _cellFirst[c + 1];
        }
        for (int z = 0; ok && z < Depth; z++)
        {
            for (int x = 0; ok && x < Width; x++)
            {
                int c = z * Width + x;
                for (int s = _cellFirst[c]; ok && s < _cellFirst[c + 1]; s++)
                {
                    // Only the upper bound is tested, so a negative rectangle index is accepted.
                    ok = _spanRect[s] < n;
                    for (int dir = 0; ok && dir < 4; dir++)
                    {
                        // Each direction has one byte of the packed links: direction 2 is bits 16
                        // to 23. The value counts from the start of the neighbouring column, not
                        // from the start of the span array.
                        int k = (_links[s] >> (dir * 8)) & 0xFF;
                        int nx = x + NavDirections.Dx(dir);
                        int nz = z + NavDirections.Dz(dir);
                        // The neighbour's cell is tested against the grid before it is used as an
                        // index. A column holding spans 10 to 12 has 3, so k may be 0 to 2.
                        ok = k == CompactHeightfield.NoLink
                            || (nx >= 0 && nz >= 0 && nx < Width && nz < Depth && k < _cellFirst[nz * Width + nx + 1] - _cellFirst[nz * Width + nx]);
                    }
                }
            }
        }
        if (!ok)
        {
            throw new InvalidDataException("the rectangles or portals do not hang together");
        }
    }

    private static void WriteInts(BinaryWriter w, int[] values)
    {
        w.Write(values.Length);
        foreach (int v in values)
        {
            w.Write(v);
        }
    }

    private static int[] ReadInts(BinaryReader r)
    {
        var values = new int[Count(r)];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = r.ReadInt32();
        }
        return values;
    }

    /// <summary>
    /// Reads an array length and rejects it before anything is allocated. Elements take at least
    /// one byte, so a length above the bytes left cannot be right: 1,000,000 with 200 bytes left
    /// throws. A stream that cannot seek gives no such limit, and there only negative lengths are
    /// refused here.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        long left = r.BaseStream.CanSeek ? r.BaseStream.Length - r.BaseStream.Position : long.MaxValue;
        if (n < 0 || n > left)
        {
            throw new InvalidDataException("a length in the file is out of range");
        }
        return n;
    }
}
