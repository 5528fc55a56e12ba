using Engine.Diagnostics;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// Engine textures on the graphics card, loaded on first use and again when a texture's pixels change. A file that
/// cannot be loaded is reported once and drawn as plain white. Textures are mipmapped with the current filter.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineTexture> _data = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    public TextureCache(Log log)
    {
        _log = log;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>raylib's 1 × 1 white texture: what an untextured surface samples.</summary>
    public Texture2D White { get; }

    /// <summary>The filter for new and reloaded textures.</summary>
    public TextureFilter Filter { get; private set; } = TextureFilter.Trilinear;

    /// <summary>Halvings of every texture's size (0 is full size).</summary>
    public int SizeHalvings { get; private set; }

    /// <summary>
    /// The texture on the graphics card (white for none). <paramref name="mipmapped"/> false keeps it to its full
    /// size and filters it bilinearly: right for data such as weight maps, whose far samples must not be averaged.
    /// The choice made at the first use stands.
    /// </summary>
    public Texture2D Get(EngineTexture? texture, bool mipmapped = true)
    {
        if (texture is null)
        {
            return White;
        }
        if (_textures.TryGetValue(texture, out (Texture2D Texture, int Version) known) && known.Version == texture.Version)
        {
            return known.Texture;
        }
        if (known.Texture.Id != 0 && known.Texture.Id != White.Id)
        {
            Raylib.UnloadTexture(known.Texture);
        }
        if (!mipmapped)
        {
            _data.Add(texture);
        }
        Texture2D loaded = Load(texture);
        _textures[texture] = (loaded, texture.Version);
        return loaded;
    }

    /// <summary>Changes the filter of every texture; the size limit applies when textures are next loaded.</summary>
    public void Configure(TextureFilter filter, int sizeHalvings)
    {
        bool reload = sizeHalvings != SizeHalvings;
        Filter = filter;
        SizeHalvings = Math.Max(0, sizeHalvings);
        foreach ((EngineTexture key, (Texture2D tex, int _)) in _textures.ToArray())
        {
            if (reload)
            {
                if (tex.Id != White.Id)
                {
                    Raylib.UnloadTexture(tex);
                }
                _textures[key] = (Load(key), key.Version);
            }
            else if (tex.Id != White.Id && !_data.Contains(key))
            {
                Raylib.SetTextureFilter(tex, Filter);
            }
        }
    }

    public void Dispose()
    {
        foreach ((Texture2D tex, int _) in _textures.Values)
        {
            if (tex.Id != White.Id)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _textures.Clear();
    }

    private Texture2D Load(EngineTexture texture)
    {
        Image image;
        if (texture.FilePath is not null)
        {
            image = Raylib.LoadImage(texture.FilePath);
            if (!Raylib.IsImageValid(image))
            {
                _log.Error($"Texture '{texture.Name}' could not be read from {texture.FilePath}; it is drawn white.");
                return White;
            }
        }
        else
        {
            fixed (byte* pixels = texture.Pixels)
            {
                var view = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                image = Raylib.ImageCopy(view);
            }
        }
        int halvings = _data.Contains(texture) ? 0 : SizeHalvings;
        for (int i = 0; i < halvings && image.Width > 1 && image.Height > 1; i++)
        {
            Raylib.ImageResize(ref image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
        }
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (_data.Contains(texture))
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, Filter);
        }
        Raylib.SetTextureWrap(tex, texture.Wrap == Engine.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        return tex;
    }
}
