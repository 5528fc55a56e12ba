using System.Numerics;

namespace Engine.Maths;

/// <summary>
/// The engine's random generator: seeded from the clock in the game, with a fixed seed in tests.
/// </summary>
public sealed class EngineRandom
{
    private const int Steps = 1 << 24;
    private Random _random;

    public EngineRandom(int seed) => _random = new Random(seed);

    /// <summary>A generator drawing from the given source; lets tests force the extreme draws.</summary>
    internal EngineRandom(Random source) => _random = source;

    public static EngineRandom FromClock() =>
        new(unchecked((int)(System.Diagnostics.Stopwatch.GetTimestamp() ^ Environment.ProcessId)));

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform real in [min, max], both ends inclusive (min and max may come in either order).</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so that both ends occur, and exactly.
        int step = _random.Next(0, Steps + 1);
        if (step == Steps)
        {
            return max;
        }
        float v = min + (max - min) * (step / (float)Steps);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }


    /// <summary>Uniform real in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point uniform in volume inside the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        Vector3 dir = OnUnitSphere();
        float r = MathF.Cbrt((float)_random.NextDouble());
        return dir * r;
    }

    /// <summary>A point uniform on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = (float)(_random.NextDouble() * 2.0 - 1.0);
        float a = (float)(_random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector2 InsideUnitCircle()
    {
        float a = (float)(_random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
