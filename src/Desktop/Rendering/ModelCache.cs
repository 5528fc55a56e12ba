using System.Numerics;
using Desktop.Rendering.Models;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Model files (glTF, OBJ) from the content folder, loaded once per path, each with a sphere around its meshes. Each is checked by <see cref="ModelCheck"/>
/// before raylib sees it: a path outside the content folder, a missing or broken file, or one that names anything
/// outside the content folder is reported once, naming the file and the problem, and drawn as nothing.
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
        if (string.IsNullOrWhiteSpace(path))
        {
            _log.Error($"Model '{path}' is not a path inside the content folder.");
            return null;
        }
        string? file = ModelCheck.Check(_contentRoot, path, out string problem);
        if (file is null)
        {
            _log.Error($"Model '{path}' {problem}.");
            return null;
        }
        // The loader looks for an OBJ's material file and textures in the working folder; the check found them
        // in the model's folder, so that is where it must look.
        string home = Environment.CurrentDirectory;
        Model model;
        try
        {
            Environment.CurrentDirectory = Path.GetDirectoryName(file)!;
            model = Raylib.LoadModel(file);
        }
        finally
        {
            Environment.CurrentDirectory = home;
        }
        ScreenCapture.KeepCaptureFolder();
        if (!Raylib.IsModelValid(model) || model.MeshCount == 0)
        {
            _log.Error($"Model '{path}' could not be read.");
            return null;
        }
        return model;
    }
}
