using Engine.Content.Compiler;

namespace Engine.Content;

/// <summary>
/// The content folder of one host: reads and checks scene, template and resource files, keeps one
/// <see cref="Template"/> per name, and holds the asset loaders and the layer names. Templates are read once; a
/// scene is read each time it loads.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _resources = new(StringComparer.Ordinal);
    private readonly List<string> _instancing = [];
    private readonly Queue<Template> _unchecked = new();
    private LayerNames? _layers;

    /// <summary>
    /// The most objects one scene or template file may create, counting every object its template instances bring;
    /// a file that would create more is refused.
    /// </summary>
    public const int MaxObjectsPerFile = 100_000;

    public ContentLibrary(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder (absolute).</summary>
    public string Root { get; }

    /// <summary>Loaders of clips, textures and other assets, registered by the systems that own them.</summary>
    public AssetResolvers Assets { get; } = new();

    /// <summary>The layer names of content/layers.json; a broken file is a <see cref="ContentException"/>.</summary>
    public LayerNames Layers => _layers ??= LayerNames.Load(Root);

    public string ScenesFolder => Path.Combine(Root, "scenes");

    public string TemplatesFolder => Path.Combine(Root, "templates");

    public string ResourcesFolder => Path.Combine(Root, "resources");

    /// <summary>True when content/scenes/NAME.json exists.</summary>
    public bool HasScene(string name) => ContentPaths.FileFor(ScenesFolder, name) is { } p && File.Exists(p);

    /// <summary>
    /// The template stored as content/templates/NAME.json, read and checked, or a <see cref="ContentException"/>
    /// naming the file, the object and the field that are wrong.
    /// </summary>
    public Template LoadTemplate(string name) => Finish(() => GetTemplate(name, new Where("templates")));

    /// <summary>The template stored as content/resources/NAME.json, or a <see cref="ContentException"/>.</summary>
    public Template LoadResource(string name) => Finish(() => GetResourceTemplate(name, new Where("resources")));

    /// <summary>Reads and checks content/scenes/NAME.json and every template it uses, or fails with a <see cref="ContentException"/>.</summary>
    internal CompiledUnit CompileScene(string name)
    {
        string file = "scenes/" + name + ".json";
        string path = ContentPaths.FileFor(ScenesFolder, name) ?? throw new Where(file).Fail("not a valid scene name");
        return Finish(() => UnitCompiler.Compile(this, file, ReadFile(path, new Where(file)), templateName: null));
    }

    /// <summary>A template by name, for a reference in another file; read and checked on first use.</summary>
    internal Template GetTemplate(string name, Where w) => GetOrRead(_templates, TemplatesFolder, "templates/", name, "template", w);

    internal Template GetResourceTemplate(string name, Where w) => GetOrRead(_resources, ResourcesFolder, "resources/", name, "resource", w);

    /// <summary>The compiled objects of a template placed as an instance; a template that contains itself is a cycle.</summary>
    internal CompiledUnit InstanceOf(string name, Where w)
    {
        if (_instancing.Contains(name))
        {
            throw w.Fail($"template reference cycle: {string.Join(" → ", _instancing)} → {name}");
        }
        _instancing.Add(name);
        try
        {
            Template t = GetTemplate(name, w);
            Require(t);
            return t.Unit!;
        }
        finally
        {
            _instancing.RemoveAt(_instancing.Count - 1);
        }
    }

    /// <summary>The layer number of a name from layers.json, or −1.</summary>
    internal int LayerIndex(string name, Where w)
    {
        try
        {
            return Layers.IndexOf(name);
        }
        catch (ContentException e)
        {
            throw w.Fail($"layers.json is broken: {e.Message}");
        }
    }

    internal static byte[] ReadFile(string path, Where w)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw w.Fail($"cannot be read: {e.Message}");
        }
    }

    private Template GetOrRead(Dictionary<string, Template> cache, string folder, string prefix, string name, string what, Where w)
    {
        if (cache.TryGetValue(name, out Template? t))
        {
            if (t.Error is not null)
            {
                throw new ContentException(t.Error.Message, t.Error);
            }
            if (t.Unit is null)
            {
                _unchecked.Enqueue(t);
            }
            return t;
        }
        string? path = ContentPaths.FileFor(folder, name);
        if (path is null || !File.Exists(path))
        {
            throw w.Fail($"{what} '{name}' does not exist ({prefix}{name}.json)");
        }
        t = new Template(name, prefix + name + ".json");
        cache[name] = t;
        _unchecked.Enqueue(t);
        return t;
    }

    /// <summary>Reads and checks a template now, keeping the first error it had for every later use.</summary>
    private void Require(Template t)
    {
        if (t.Unit is not null)
        {
            return;
        }
        if (t.Error is not null)
        {
            throw new ContentException(t.Error.Message, t.Error);
        }
        string folder = t.File!.StartsWith("resources/", StringComparison.Ordinal) ? ResourcesFolder : TemplatesFolder;
        var w = new Where(t.File);
        try
        {
            t.Unit = UnitCompiler.Compile(this, t.File, ReadFile(ContentPaths.FileFor(folder, t.Name)!, w), t.Name);
        }
        catch (ContentException e)
        {
            t.Error = e;
            throw;
        }
    }

    /// <summary>Runs a read, then checks every template it named, so that a broken template refuses the file that uses it.</summary>
    private T Finish<T>(Func<T> read)
    {
        try
        {
            T result = read();
            if (result is Template top)
            {
                Require(top);
            }
            while (_unchecked.Count > 0)
            {
                Require(_unchecked.Dequeue());
            }
            return result;
        }
        finally
        {
            _unchecked.Clear();
        }
    }
}
