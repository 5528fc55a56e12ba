using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering.Shadows;

/// <summary>
/// Turns on OpenGL's depth comparison with linear filtering on a depth texture, so that one lookup through a shadow
/// sampler compares the four nearest texels and blends the results (raylib offers no call for it). Under software
/// GL that costs about a third of four separate lookups. The function comes from the system's OpenGL library;
/// where it cannot be found, <see cref="TryEnable"/> says so and the caller compares texels itself.
/// </summary>
internal static unsafe class DepthCompare
{
    private const uint Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;

    private static readonly delegate* unmanaged<uint, int, int, void> TexParameter = Find();

    /// <summary>False when the OpenGL library or its function was not found; the texture is left as it was.</summary>
    public static bool TryEnable(uint texture)
    {
        if (TexParameter == null)
        {
            return false;
        }
        Rlgl.EnableTexture(texture);
        TexParameter(Texture2D, CompareMode, CompareRefToTexture);
        TexParameter(Texture2D, CompareFunc, LessOrEqual);
        TexParameter(Texture2D, MinFilter, Linear);
        TexParameter(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<uint, int, int, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, "glTexParameteri", out nint f))
        {
            return (delegate* unmanaged<uint, int, int, void>)f;
        }
        return null;
    }
}
