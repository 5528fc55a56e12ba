using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Model files (glTF, OBJ) from the content folder, loaded once per path, each with a sphere around its meshes. A path
/// outside the content folder, a missing file or one raylib cannot read is reported once and drawn as nothing.
/// </summary>
internal sealed class ModelCache : IDisposable
{
    private readonly Dictionary<string, Model?> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sphere> _bounds = new(StringComparer.Ordinal);
    private readonly string _contentRoot;
    private readonly Log _log;

    public ModelCache(string contentRoot, Log log)
    {
        _contentRoot = Path.GetFullPath(contentRoot) + Path.DirectorySeparatorChar;
        _log = log;
    }

    /// <summary>
    /// The model at the content-relative path, or null when it cannot be drawn; <paramref name="bounds"/> encloses
    /// its meshes in their own space (before the model's root transform).
    /// </summary>
    public Model? Get(string path, out Sphere bounds)
    {
        if (!_models.TryGetValue(path, out Model? model))
        {
            model = Load(path);
            _models[path] = model;
            _bounds[path] = model is Model m ? MeshBounds(m) : Sphere.Unknown;
        }
        bounds = _bounds[path];
        return model;
    }

    public void Dispose()
    {
        foreach (Model? m in _models.Values)
        {
            if (m is Model model)
            {
                Raylib.UnloadModel(model);
            }
        }
        _models.Clear();
    }

    private static unsafe Sphere MeshBounds(Model model)
    {
        BoundingBox box = Raylib.GetMeshBoundingBox(model.Meshes[0]);
        for (int i = 1; i < model.MeshCount; i++)
        {
            BoundingBox b = Raylib.GetMeshBoundingBox(model.Meshes[i]);
            box.Min = Vector3.Min(box.Min, b.Min);
            box.Max = Vector3.Max(box.Max, b.Max);
        }
        return Sphere.Around(box.Min, box.Max);
    }

    private Model? Load(string path)
    {
        string full = Path.GetFullPath(Path.Combine(_contentRoot, path));
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || !full.StartsWith(_contentRoot, StringComparison.Ordinal))
        {
            _log.Error($"Model '{path}' is not a path inside the content folder.");
            return null;
        }
        string ext = Path.GetExtension(full).ToLowerInvariant();
        if (ext is not (".gltf" or ".glb" or ".obj"))
        {
            _log.Error($"Model '{path}' is not a glTF or OBJ file.");
            return null;
        }
        if (!File.Exists(full))
        {
            _log.Error($"Model '{path}' was not found in the content folder.");
            return null;
        }
        Model model = Raylib.LoadModel(full);
        ScreenCapture.KeepCaptureFolder();
        if (!Raylib.IsModelValid(model) || model.MeshCount == 0)
        {
            _log.Error($"Model '{path}' could not be read.");
            return null;
        }
        return model;
    }
}
