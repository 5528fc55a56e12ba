namespace Desktop.Rendering.Models;

/// <summary>
/// Resolves a file named by content (a model, or a buffer, image, material or texture a model names) to where it
/// really is, following every symbolic link on the way, and refuses anything that ends up outside the content folder.
/// </summary>
internal static class ContentFile
{
    // More links than this on one path is a loop, as the operating system would say too.
    private const int MaxLinks = 40;

    /// <summary>
    /// The real path of <paramref name="reference"/> taken from <paramref name="folder"/>, when it is an existing
    /// file inside <paramref name="contentRoot"/>; else null and why in <paramref name="problem"/>.
    /// </summary>
    public static string? Resolve(string contentRoot, string folder, string reference, out string problem)
    {
        problem = "";
        if (reference.Length == 0 || reference.Contains('\0', StringComparison.Ordinal))
        {
            problem = $"'{reference}' is not a file name";
            return null;
        }
        if (Path.IsPathRooted(reference) || reference.Contains(':', StringComparison.Ordinal))
        {
            problem = $"'{reference}' is not a path inside the content folder";
            return null;
        }
        string? root = RealPath(Path.GetFullPath(contentRoot));
        string? real = RealPath(Path.GetFullPath(Path.Combine(folder, reference)));
        if (root is null || real is null)
        {
            problem = $"'{reference}' goes through a loop of links";
            return null;
        }
        if (!real.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"'{reference}' is not a path inside the content folder";
            return null;
        }
        if (!File.Exists(real))
        {
            problem = $"'{reference}' was not found";
            return null;
        }
        return real;
    }

    /// <summary>The absolute path with every link on it replaced by its target; null for a loop of links.</summary>
    public static string? RealPath(string fullPath)
    {
        string root = Path.GetPathRoot(fullPath) ?? "/";
        var pending = new Stack<string>(Split(fullPath[root.Length..]).Reverse());
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                target = target[current.Length..];
            }
            foreach (string p in Split(target).Reverse())
            {
                pending.Push(p);
            }
        }
        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string[] Split(string path) =>
        path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
}
