namespace Engine.Rendering;

/// <summary>
/// An image asset. Textures are compared by reference: the <see cref="TextureStore"/> hands out one instance per
/// name. A texture comes from an image file in the content folder or from pixels made by code.
/// </summary>
public sealed class Texture
{
    internal Texture(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    private Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        SetPixels(width, height, rgba);
    }

    public string Name { get; }

    /// <summary>The full path of the image file (PNG, JPEG, BMP or TGA), or null for a texture made from pixels.</summary>
    public string? FilePath { get; }

    /// <summary>Width in pixels of a texture made from pixels; 0 for a file.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels of a texture made from pixels; 0 for a file.</summary>
    public int Height { get; private set; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), rows from the top; null for a file.</summary>
    public byte[]? Pixels { get; private set; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Bumped whenever the pixels change; the window uploads a texture again when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>A texture from pixels: four bytes (RGBA) per pixel, rows from the top.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba) => new(name, width, height, rgba);

    /// <summary>Replaces the pixels (four bytes per pixel, rows from the top).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (FilePath is not null)
        {
            throw new InvalidOperationException($"Texture '{Name}' comes from a file; its pixels cannot be replaced.");
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} × {height} pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public override string ToString() => Name;
}
