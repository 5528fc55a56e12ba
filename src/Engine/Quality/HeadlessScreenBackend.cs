namespace Engine.Quality;

/// <summary>A screen without a window for tests: changes apply at once and are recorded.</summary>
public sealed class HeadlessScreenBackend : IScreenBackend
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool IsFullScreen { get; set; }

    public int RefreshRate { get; set; } = 60;

    public Resolution Monitor { get; set; } = new(1920, 1080, 60);

    /// <summary>The modes the monitor reports; empty means the monitor lists none.</summary>
    public List<Resolution> DisplayModes { get; } = [];

    /// <summary>Every resolution change asked for, in order, with its full-screen flag.</summary>
    public List<(Resolution Resolution, bool FullScreen)> Changes { get; } = [];

    public void GetDisplayModes(List<Resolution> into) => into.AddRange(DisplayModes);

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        Width = width;
        Height = height;
        IsFullScreen = fullScreen;
        RefreshRate = refreshRate == 0 ? Monitor.RefreshRate : refreshRate;
        Changes.Add((new Resolution(width, height, refreshRate), fullScreen));
    }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;
}
