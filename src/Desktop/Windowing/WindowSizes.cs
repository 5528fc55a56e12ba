namespace Desktop.Windowing;

/// <summary>The standard window sizes and the choice of a starting size.</summary>
internal static class WindowSizes
{
    /// <summary>Common sizes, ascending.</summary>
    public static readonly Resolution[] Standard =
    [
        new(640, 480, 0), new(800, 600, 0), new(1024, 576, 0), new(1024, 768, 0), new(1280, 720, 0),
        new(1280, 800, 0), new(1366, 768, 0), new(1600, 900, 0), new(1920, 1080, 0), new(2560, 1440, 0),
        new(3840, 2160, 0),
    ];

    /// <summary>
    /// The largest standard size that fits on the monitor with room left for the window's frame (at most 90 % of
    /// each side); the smallest standard size when none does.
    /// </summary>
    public static Resolution LargestFitting(int monitorWidth, int monitorHeight)
    {
        Resolution best = Standard[0];
        foreach (Resolution r in Standard)
        {
            if (r.Width <= monitorWidth * 0.9f && r.Height <= monitorHeight * 0.9f && r.Width * r.Height >= best.Width * best.Height)
            {
                best = r;
            }
        }
        return best;
    }

    /// <summary>
    /// The sizes offered for the monitor: raylib lists no video modes, so the standard sizes no larger than the
    /// monitor, then the monitor's own size at its refresh rate, ascending and without repeats.
    /// </summary>
    public static List<Resolution> Supported(int monitorWidth, int monitorHeight, int refreshRate)
    {
        var list = new List<Resolution>();
        foreach (Resolution r in Standard)
        {
            if (r.Width <= monitorWidth && r.Height <= monitorHeight && !(r.Width == monitorWidth && r.Height == monitorHeight))
            {
                list.Add(r with { RefreshRate = refreshRate });
            }
        }
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            list.Add(new Resolution(monitorWidth, monitorHeight, refreshRate));
        }
        list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return list;
    }
}
