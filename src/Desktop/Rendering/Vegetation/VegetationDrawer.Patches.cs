/*
 * Puts grass on flat patches using the same block pool, cache and frame lists as the terrain
 * tiles. Draw refills _patches each frame and calls Gather for each active one; Gather finds the
 * blocks near the eye, has Reuse and Scatter build those missing or out of date, and appends them
 * for the instanced draw. Positions are worked out in the patch's own axes from its corner, then
 * turned into the world.
 */
using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering.Vegetation;

/// <summary>Grass patches: flat rectangles of the grass kinds, cut into blocks as terrain tiles are.</summary>
internal sealed partial class VegetationDrawer
{
    private readonly List<GrassPatch> _patches = [];

    private void Gather(GrassPatch patch, Vector3 eye, in Frustum view)
    {
        Quaternion turn = Yaw(patch);
        Vector3 centre = patch.Transform.Position;
        // The transform marks the patch's middle, so half the size, turned, leads back to the
        // corner where block 0, 0 starts.
        Vector3 corner = centre - Vector3.Transform(new Vector3(patch.Size.X, 0f, patch.Size.Y) * 0.5f, turn);
        // Undoing the turn lets block indices come from plain division.
        Vector3 local = Vector3.Transform(eye - corner, Quaternion.Conjugate(turn));
        // With local.X at 40, reach covers blocks 1 (14 / 8) to 8 (66 / 8); a patch 20 metres wide
        // ends at block 2, leaving 1 to 2. Out of reach, the range is empty and the loops don't
        // run.
        int x0 = Math.Max(0, (int)MathF.Floor((local.X - FadeEnd) / BlockMetres));
        int z0 = Math.Max(0, (int)MathF.Floor((local.Z - FadeEnd) / BlockMetres));
        int x1 = Math.Min((int)MathF.Ceiling(patch.Size.X / BlockMetres) - 1, (int)MathF.Floor((local.X + FadeEnd) / BlockMetres));
        int z1 = Math.Min((int)MathF.Ceiling(patch.Size.Y / BlockMetres) - 1, (int)MathF.Floor((local.Z + FadeEnd) / BlockMetres));
        // 7 metres, enough for the 5.66 from a block's middle to its corner.
        float radius = BlockMetres * 0.75f + 1f;
        int version = Version(patch, turn);
        for (int bz = z0; bz <= z1; bz++)
        {
            for (int bx = x0; bx <= x1; bx++)
            {
                Vector3 middle = corner + Vector3.Transform(new Vector3((bx + 0.5f) * BlockMetres, 0f, (bz + 0.5f) * BlockMetres), turn);
                if (Vector3.Distance(middle, eye) - radius > FadeEnd || !view.Intersects(middle, radius + 2f))
                {
                    continue;
                }
                if (!_cached.TryGetValue((patch, bx, bz), out VegetationBlock? block) || block.Version != version)
                {
                    // Reuse must come first: it sets the X and Z that Scatter reads.
                    block = Reuse(patch, version, bx, bz);
                    Scatter(block, patch, corner, turn);
                }
                block.LastFrame = _frameNumber;
                AppendBlock(block);
            }
        }
    }

    private static void Scatter(VegetationBlock block, GrassPatch patch, Vector3 corner, Quaternion turn)
    {
        float density = Math.Clamp(patch.Density, 0f, 1f);
        for (int k = 0; k < VegetationKind.All.Length; k++)
        {
            VegetationKind kind = VegetationKind.All[k];
            Matrix4x4[] into = block.Matrices[k];
            int count = 0;
            float step = 1f / MathF.Sqrt(kind.Density);
            int perSide = Math.Max(1, (int)(BlockMetres / step));
            // The grid is rounded down to whole cells, then stretched to fill the block: density 3
            // gives a step of 0.577, 13 cells a side and a final step of 0.615.
            step = BlockMetres / perSide;
            for (int j = 0; j < perSide && count < into.Length && kind.Layer == "grass"; j++)
            {
                for (int i = 0; i < perSide && count < into.Length; i++)
                {
                    // Depends only on block, kind and slot, so a block scattered again gets the
                    // same layout.
                    uint h = Hash(block.X, block.Z, k, j * perSide + i);
                    float x = (block.X * perSide + i + Unit(h)) * step;
                    float z = (block.Z * perSide + j + Unit(h >> 8)) * step;
                    // Blocks on the far edges can overhang the patch, so tufts beyond its size are
                    // dropped. Unit stays below 1, so density 1 thins nothing and 0 removes
                    // everything.
                    if (x >= patch.Size.X || z >= patch.Size.Y || Unit(h >> 16) >= density)
                    {
                        continue;
                    }
                    float tall = kind.Height.X + (kind.Height.Y - kind.Height.X) * Unit(h >> 4);
                    float yaw = Unit(h >> 12) * MathF.Tau;
                    Vector3 root = corner + Vector3.Transform(new Vector3(x, -0.03f, z), turn);
                    Matrix4x4 world = Matrix4x4.CreateScale(kind.Width, tall, kind.Width) * Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateTranslation(root);
                    into[count++] = RenderBridge.ToRaylib(world);
                }
            }
            // Written for kinds other than grass too, as 0, which clears the count left by the
            // block's previous use.
            block.Counts[k] = count;
        }
    }

    /// <summary>The patch's turn about the vertical only.</summary>
    private static Quaternion Yaw(GrassPatch patch)
    {
        Vector3 f = patch.Transform.Forward;
        // Forward along +Z gives angle 0; any pitch or roll is ignored, so the patch stays level.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    /// <summary>A number that changes when the patch is moved, turned, resized or thinned, so its blocks are scattered again.</summary>
    private static int Version(GrassPatch patch, Quaternion turn) =>
        HashCode.Combine(patch.Transform.Position, turn, patch.Size, patch.Density);
}
