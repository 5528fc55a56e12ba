namespace Engine.Navigation;

/// <summary>
/// The last floor sample one walker took on a surface: the rectangle, the column and the quarter of the column it
/// stood in, and the four heights blended there. A walker that stays in that quarter (a few frames at walking speed)
/// reads none of the surface's column data again, which in a large crowd is mostly cache misses.
/// </summary>
internal struct NavHeightCache
{
    public NavSurface? Surface;
    public int Rect;
    public int Cx;
    public int Cz;
    public int DirX;
    public int DirZ;
    public float H0;
    public float Hx;
    public float Hz;
    public float Hd;
}
