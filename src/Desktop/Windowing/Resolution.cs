namespace Desktop.Windowing;

/// <summary>A screen size in pixels with its refresh rate in hertz (0 when unknown).</summary>
internal readonly record struct Resolution(int Width, int Height, int RefreshRate);
