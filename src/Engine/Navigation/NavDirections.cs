namespace Engine.Navigation;

/// <summary>The four sides of a voxel column or surface rectangle: 0 = +x, 1 = +z, 2 = −x, 3 = −z.</summary>
internal static class NavDirections
{
    public static int Dx(int dir) => dir == 0 ? 1 : dir == 2 ? -1 : 0;

    public static int Dz(int dir) => dir == 1 ? 1 : dir == 3 ? -1 : 0;
}
