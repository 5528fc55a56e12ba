using Engine.Content;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Textures by name, one instance per name for the whole run, so textures can be compared by reference. Names are
/// paths under <c>content/textures/</c>, with or without the extension.
/// </summary>
public sealed class TextureStore : EngineSystem
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private readonly Dictionary<string, Texture?> _byName = new(StringComparer.Ordinal);

    /// <summary>The folder image files are read from.</summary>
    public string Folder => Path.Combine(Host.Options.ContentRoot, "textures");

    /// <summary>Lets content name textures as {"texture": "name"} in fields of type <see cref="Texture"/>.</summary>
    protected internal override void OnAttach() =>
        Host.GetSystem<ContentSystem>().Library.Assets.Register<Texture>("texture", name => Exists(name) ? Get(name) : null);

    /// <summary>
    /// The texture with the name. A name that leaves the textures folder or names no image file gives null and one
    /// error line per name (the same answer comes back for later calls).
    /// </summary>
    public Texture? Get(string name)
    {
        if (_byName.TryGetValue(name, out Texture? known))
        {
            return known;
        }
        Texture? found = Find(name);
        _byName[name] = found;
        return found;
    }

    /// <summary>True when <see cref="Get"/> would find the texture (the miss is not logged).</summary>
    public bool Exists(string name) =>
        _byName.TryGetValue(name, out Texture? known) ? known is not null : ResolvePath(name) is not null;

    /// <summary>Registers a texture made by code under its name; a name already in use is refused.</summary>
    public void Add(Texture texture)
    {
        if (_byName.TryGetValue(texture.Name, out Texture? old) && old is not null && !ReferenceEquals(old, texture))
        {
            throw new InvalidOperationException($"A texture named '{texture.Name}' already exists.");
        }
        _byName[texture.Name] = texture;
    }

    private Texture? Find(string name)
    {
        string? path = ResolvePath(name);
        if (path is null)
        {
            Host.Log.Error($"Texture '{name}' was not found in {Folder}.");
            return null;
        }
        return new Texture(name, path);
    }

    private string? ResolvePath(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
        {
            return null;
        }
        string root = Path.GetFullPath(Folder) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }
        if (File.Exists(full) && Extensions.Contains(Path.GetExtension(full).ToLowerInvariant()))
        {
            return full;
        }
        foreach (string ext in Extensions)
        {
            if (File.Exists(full + ext))
            {
                return full + ext;
            }
        }
        return null;
    }
}
