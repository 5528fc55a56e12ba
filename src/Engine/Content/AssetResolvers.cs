using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Loaders of assets named in content, written {"KIND": "name"} ({"clip": "door"}, {"texture": "bricks"}). The
/// system that owns an asset type registers a loader for its kind when it attaches; a field of that type (or a base
/// of it) then takes such a reference. The same kind and name always give the same asset instance.
/// </summary>
public sealed class AssetResolvers
{
    private readonly List<Registration> _loaders = [];
    private readonly Dictionary<(string Kind, string Name, Type Type), object> _cache = [];

    /// <summary>
    /// Registers the loader of one asset kind. <paramref name="load"/> gets the authored name and returns the asset,
    /// or null when there is none by that name (the content is then refused).
    /// </summary>
    public void Register(string kind, Type assetType, Func<string, object?> load)
    {
        _loaders.RemoveAll(r => r.Kind == kind && r.AssetType == assetType);
        _loaders.Add(new Registration(kind, assetType, load));
    }

    public void Register<T>(string kind, Func<string, T?> load) where T : class => Register(kind, typeof(T), load);

    /// <summary>True when some registered asset type fits a field of this type.</summary>
    internal bool Handles(Type fieldType) => fieldType != typeof(object) && _loaders.Exists(r => fieldType.IsAssignableFrom(r.AssetType));

    /// <summary>True when the type is a registered asset type or a base of one: clones share such values.</summary>
    internal bool IsAsset(Type valueType) => _loaders.Exists(r => r.AssetType.IsAssignableFrom(valueType));

    internal object Resolve(JsonElement e, Type fieldType, Where w)
    {
        string kinds = string.Join(", ", _loaders.Where(r => fieldType.IsAssignableFrom(r.AssetType)).Select(r => $"{{\"{r.Kind}\": \"name\"}}").Distinct());
        if (e.ValueKind != JsonValueKind.Object || e.GetPropertyCount() != 1)
        {
            throw w.Fail($"expected {kinds} for {fieldType.Name}, got {JsonKinds.Describe(e)}");
        }
        JsonProperty p = e.EnumerateObject().First();
        if (p.Value.ValueKind != JsonValueKind.String)
        {
            throw w.Fail($"an asset name must be a text, got {JsonKinds.Describe(p.Value)}");
        }
        Registration r = Find(p.Name, fieldType) ?? throw w.Fail($"expected {kinds} for {fieldType.Name}, not a '{p.Name}'");
        string name = p.Value.GetString()!;
        object? asset;
        try
        {
            asset = LoadCached(r, name);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            throw w.Fail($"{p.Name} '{name}' could not be read: {x.Message}");
        }
        return asset ?? throw w.Fail($"{p.Name} '{name}' does not exist");
    }

    private Registration? Find(string kind, Type fieldType) =>
        _loaders.Find(r => r.Kind == kind && fieldType.IsAssignableFrom(r.AssetType));

    private object? LoadCached(Registration r, string name)
    {
        if (_cache.TryGetValue((r.Kind, name, r.AssetType), out object? found))
        {
            return found;
        }
        object? asset = r.Load(name);
        if (asset is not null)
        {
            _cache[(r.Kind, name, r.AssetType)] = asset;
        }
        return asset;
    }

    private sealed record Registration(string Kind, Type AssetType, Func<string, object?> Load);
}
