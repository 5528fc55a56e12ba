using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

internal static class Colours
{
    /// <summary>An engine colour (RGBA 0..1) as raylib's bytes.</summary>
    public static Color ToRaylib(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    /// <summary>The four bytes in one number, for grouping draws by colour.</summary>
    public static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
}
