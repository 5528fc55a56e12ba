namespace Engine.Content;

/// <summary>Turns content names into file paths, refusing names that would reach outside their folder.</summary>
internal static class ContentPaths
{
    /// <summary>The path of NAME.json in the folder, or null when the name is not a plain file name.</summary>
    public static string? FileFor(string folder, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }
        string dir = Path.GetFullPath(folder);
        string path = Path.GetFullPath(Path.Combine(dir, name + ".json"));
        return Path.GetDirectoryName(path) == dir.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }
}
