using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The UI font: a TrueType file (content/fonts/ui.ttf if the game ships one, else DejaVu Sans from the system),
/// rasterised once per pixel size in use. When no file can be read, raylib's built-in font is used.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Dictionary<int, Font> _bySize = [];
    private readonly int[] _codepoints;
    private readonly string? _path;

    public FontSet(string contentRoot, Log log)
    {
        string shipped = Path.Combine(contentRoot, "fonts", "ui.ttf");
        _path = File.Exists(shipped) ? shipped : Array.Find(SystemFonts, File.Exists);
        // Printable ASCII and Latin-1, enough for the game's texts in the languages it ships.
        _codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];
        if (_path is null)
        {
            log.Warning("No TrueType font was found (install fonts-dejavu-core): texts use raylib's built-in font.");
        }
        else
        {
            log.Info($"UI font: {_path}");
        }
    }

    public bool IsBuiltIn => _path is null;

    /// <summary>The font for text of the given height in pixels (sizes are rounded; at least 6).</summary>
    public Font For(float pixels)
    {
        int size = Math.Max(6, (int)MathF.Round(pixels));
        if (_bySize.TryGetValue(size, out Font f))
        {
            return f;
        }
        Font font = Raylib.GetFontDefault();
        if (_path is not null)
        {
            Font loaded = Raylib.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
        }
        _bySize[size] = font;
        return font;
    }

    public void Dispose()
    {
        Font builtIn = Raylib.GetFontDefault();
        foreach (Font f in _bySize.Values)
        {
            if (f.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }
        _bySize.Clear();
    }
}
