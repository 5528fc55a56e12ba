using Raylib_cs;

namespace Desktop;

/// <summary>
/// The --check-content command: reads every piece of content the program can check without a window, prints each
/// problem on its own line, and ends with a summary. Returns the exit code (0 when there is no problem).
/// </summary>
internal static class ContentCheck
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public static int Run(string contentRoot, TextWriter output)
    {
        var problems = new List<string>();
        CheckTextures(Path.Combine(contentRoot, "textures"), problems);
        foreach (string p in problems)
        {
            output.WriteLine(p);
        }
        output.WriteLine(problems.Count == 0 ? "Content check: no problems." : $"Content check: {problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    private static void CheckTextures(string folder, List<string> problems)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
            {
                continue;
            }
            Image image = Raylib.LoadImage(file);
            if (!Raylib.IsImageValid(image))
            {
                problems.Add($"{file}: not a readable image.");
                continue;
            }
            Raylib.UnloadImage(image);
        }
    }
}
