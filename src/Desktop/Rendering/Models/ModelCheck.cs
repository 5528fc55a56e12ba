namespace Desktop.Rendering.Models;

/// <summary>
/// Checks a model file named by content before any native loader sees it: the file and everything it names must
/// be inside the content folder (after following links), whole and consistent, so a broken or hostile model is a
/// clear error and never a crash.
/// </summary>
internal static class ModelCheck
{
    /// <summary>The largest model, buffer, material or texture file read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The real path of the model at the content-relative <paramref name="path"/>, or null with the problem.</summary>
    public static string? Check(string contentRoot, string path, out string problem)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".gltf" or ".glb" or ".obj"))
        {
            problem = "is not a glTF or OBJ file";
            return null;
        }
        string? file = ContentFile.Resolve(contentRoot, contentRoot, path, out problem);
        if (file is null)
        {
            problem = problem.Replace($"'{path}' ", "", StringComparison.Ordinal);
            return null;
        }
        try
        {
            byte[] bytes = ReadBounded(file, "the file");
            if (ext == ".obj")
            {
                ObjCheck.Run(contentRoot, file, bytes);
            }
            else
            {
                GltfCheck.Run(contentRoot, file, bytes);
            }
            return file;
        }
        catch (InvalidDataException e)
        {
            problem = "is broken: " + e.Message;
            return null;
        }
    }

    /// <summary>A regular file's bytes, refused when it is too big or cannot be read.</summary>
    public static byte[] ReadBounded(string file, string what)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"{what} has {info.Length} bytes, more than the {MaxFileBytes} read");
            }
            // Pipes and devices report no size; a model part with no bytes is broken anyway.
            if (info.Length == 0)
            {
                throw new InvalidDataException($"{what} is empty or not a regular file");
            }
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{what} cannot be read: {e.Message}");
        }
    }
}
