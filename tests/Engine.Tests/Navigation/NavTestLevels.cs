using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// Levels for the navigation tests and benchmarks, built in code. The indoor level (floor at y = 0):
/// room A (x 0–20) and room B (x 20.4–40) split by a wall with a 2 m door at z 20–22 and a 0.6 m gap at z 10–10.6;
/// in room B stairs (8 steps of 0.3 m) up to a platform at 2.4 m (x 32–40, z 0–8, its edges are ledges),
/// a 20° ramp up to a platform at about 2.18 m (x 32–40, z 10–16), a 60° slope up to a platform at 2 m
/// (x 34–40, z 22–30), a 0.6 m block (x 22–26, z 26–30) too high to step on, and an island slab at x 50–56.
/// </summary>
public static class NavTestLevels
{
    public const float RampTop = 2.1838f;

    public static NavBuildInput Indoor()
    {
        var input = new NavBuildInput();
        input.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 0f, 30f));
        // The dividing wall: a door at z 20–22, a gap too narrow for the agent at z 10–10.6.
        input.AddBox(new Vector3(20f, 0f, 0f), new Vector3(20.4f, 3f, 10f), walkable: false);
        input.AddBox(new Vector3(20f, 0f, 10.6f), new Vector3(20.4f, 3f, 20f), walkable: false);
        input.AddBox(new Vector3(20f, 0f, 22f), new Vector3(20.4f, 3f, 30f), walkable: false);
        // Stairs rising along +x from x 28 to 32, 3 m wide, onto the high platform.
        for (int i = 1; i <= 8; i++)
        {
            input.AddBox(new Vector3(28f + (i - 1) * 0.5f, 0f, 0f), new Vector3(28f + i * 0.5f, 0.3f * i, 3f));
        }
        input.AddBox(new Vector3(32f, 0f, 0f), new Vector3(40f, 2.4f, 8f));
        // A 20° ramp from x 26 to 32 at z 11–15 onto the middle platform.
        AddRamp(input, 26f, 32f, 11f, 15f, RampTop);
        input.AddBox(new Vector3(32f, 0f, 10f), new Vector3(40f, RampTop, 16f));
        // A 60° slope from x 32.845 to 34 at z 23–27 onto the far platform.
        AddRamp(input, 34f - 2f / MathF.Tan(60f * MathF.PI / 180f), 34f, 23f, 27f, 2f);
        input.AddBox(new Vector3(34f, 0f, 22f), new Vector3(40f, 2f, 30f));
        // A block higher than a step, and an island out of reach.
        input.AddBox(new Vector3(22f, 0f, 26f), new Vector3(26f, 0.6f, 30f));
        input.AddBox(new Vector3(50f, -0.5f, 0f), new Vector3(56f, 0f, 6f));
        return input;
    }

    /// <summary>A solid wedge rising along +x from height 0 at x0 to <paramref name="top"/> at x1.</summary>
    public static void AddRamp(NavBuildInput input, float x0, float x1, float z0, float z1, float top)
    {
        var a = new Vector3(x0, 0f, z0);
        var b = new Vector3(x1, top, z0);
        var c = new Vector3(x1, top, z1);
        var d = new Vector3(x0, 0f, z1);
        var bb = new Vector3(x1, 0f, z0);
        var cb = new Vector3(x1, 0f, z1);
        input.AddTriangle(a, c, b);
        input.AddTriangle(a, d, c);
        input.AddTriangle(a, b, bb, walkable: false);
        input.AddTriangle(d, cb, c, walkable: false);
        input.AddTriangle(bb, b, c, walkable: false);
        input.AddTriangle(bb, c, cb, walkable: false);
    }

    /// <summary>
    /// An outdoor terrain of <paramref name="size"/> m square sampled every metre: rolling hills up to about 25 m and
    /// a few mesas with near-vertical cliffs 8 m high.
    /// </summary>
    public static NavHeightGrid Terrain(float size = 512f, int seed = 7)
    {
        int n = (int)size + 1;
        var heights = new float[n * n];
        var rng = new Engine.Maths.EngineRandom(seed);
        int mesaCount = 12;
        var mesas = new Vector3[mesaCount];
        for (int m = 0; m < mesaCount; m++)
        {
            mesas[m] = new Vector3(rng.Value * size, 10f + rng.Value * 25f, rng.Value * size);
        }
        float p1 = rng.Value * 6f;
        float p2 = rng.Value * 6f;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = i;
                float z = j;
                float h = 8f * MathF.Sin(x * 0.021f + p1) * MathF.Cos(z * 0.017f + p2)
                    + 5f * MathF.Sin(x * 0.047f + z * 0.031f)
                    + 2f * MathF.Sin(x * 0.11f + p2) * MathF.Sin(z * 0.093f + p1)
                    + 12f;
                foreach (Vector3 mesa in mesas)
                {
                    float d = MathF.Sqrt((x - mesa.X) * (x - mesa.X) + (z - mesa.Z) * (z - mesa.Z));
                    // An 8 m rise over 1 m at the rim: a cliff no agent climbs.
                    h += 8f * Math.Clamp(mesa.Y - d, 0f, 1f);
                }
                heights[j * n + i] = h;
            }
        }
        return new NavHeightGrid(Vector3.Zero, size, size, n, n, heights);
    }
}
