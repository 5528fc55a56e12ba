namespace Engine.Quality;

/// <summary>A screen size in pixels with a refresh rate in hertz (0 is the display's default).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate);
