namespace Engine.Content;

/// <summary>Turns content names into file paths, refusing names that would reach outside their folder.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// The path of NAME + extension (".json" unless given) in the folder, or null when the name is not a plain file
    /// name. A name may reach into subfolders with '/' ("level/Door"); every part must be a plain file name, so it
    /// never leaves the folder.
    /// </summary>
    public static string? FileFor(string folder, string name, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }
        foreach (string part in name.Split('/'))
        {
            if (string.IsNullOrWhiteSpace(part) || part is "." or ".." || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return null;
            }
        }
        string dir = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        string path = Path.GetFullPath(Path.Combine(dir, name + extension));
        return path.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }
}
