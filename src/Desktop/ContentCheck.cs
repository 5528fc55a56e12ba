using System.Text.Json;
using Desktop.Rendering.Models;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The --check-content command: the content checker reads every scene, template and resource without running it,
/// every animation controller, clip and sound is loaded, then every texture file is decoded and every model that
/// content names or content/models holds is checked as the renderer checks it; each problem is printed on its own line, then a summary. Returns the exit
/// code (0 when there is no problem).
/// </summary>
internal static class ContentCheck
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private const string ModelPathField = nameof(MeshRenderer.ModelPath);

    private static readonly JsonDocumentOptions ModelFieldReading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static int Run(string contentRoot, TextWriter output)
    {
        var log = new Log();
        log.AddSink(new WriterSink(output));
        int problems = ContentChecker.CheckAll(contentRoot, log, static host =>
        {
            host.GetSystem<AudioSystem>();
            host.GetSystem<TextureStore>();
        });
        problems += CheckAnimationAndSounds(contentRoot, log);
        var textureProblems = new List<string>();
        CheckTextures(Path.Combine(contentRoot, "textures"), textureProblems);
        foreach (string p in textureProblems)
        {
            log.Error(p);
        }
        problems += textureProblems.Count;
        problems += CheckModels(contentRoot, log);
        log.Info(problems == 0 ? "Content check: no problems." : $"Content check: {problems} problem{(problems == 1 ? "" : "s")} in all.");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>Loads every animation controller and clip and every sound; each one that fails is one problem.</summary>
    private static int CheckAnimationAndSounds(string contentRoot, Log log)
    {
        using var host = new GameHost(new HostOptions { ContentRoot = contentRoot, Seed = 1 });
        var sink = new LogCapture();
        host.Log.AddSink(sink);
        int failed = host.GetSystem<AnimationSystem>().Library.CheckAll() + host.GetSystem<AudioSystem>().Clips.CheckAll();
        foreach (LogEntry e in sink.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                log.Error(e.Text);
            }
        }
        return failed;
    }

    /// <summary>
    /// Checks every model a scene, template or resource names in a "ModelPath" field, and every file in
    /// content/models, as the renderer would before loading it; each broken one is one problem.
    /// </summary>
    private static int CheckModels(string contentRoot, Log log)
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in new[] { "scenes", "templates", "resources" })
        {
            string full = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(full))
            {
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories))
            {
                CollectModelPaths(file, paths);
            }
        }
        string models = Path.Combine(contentRoot, "models");
        if (Directory.Exists(models))
        {
            foreach (string file in Directory.EnumerateFiles(models, "*", SearchOption.AllDirectories))
            {
                if (Path.GetExtension(file).ToLowerInvariant() is ".gltf" or ".glb" or ".obj")
                {
                    paths.Add(Path.GetRelativePath(contentRoot, file).Replace(Path.DirectorySeparatorChar, '/'));
                }
            }
        }
        int problems = 0;
        foreach (string path in paths)
        {
            if (ModelCheck.Check(contentRoot, path, out string problem) is null)
            {
                log.Error($"Model '{path}' {problem}.");
                problems++;
            }
        }
        return problems;
    }

    private static void CollectModelPaths(string file, SortedSet<string> paths)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file), ModelFieldReading);
            Collect(doc.RootElement, paths);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The content checker has already reported a file it cannot read.
        }

        static void Collect(JsonElement e, SortedSet<string> paths)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    if (p.Name == ModelPathField && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } path)
                    {
                        paths.Add(path);
                    }
                    Collect(p.Value, paths);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Collect(item, paths);
                }
            }
        }
    }

    private sealed class WriterSink(TextWriter output) : ILogSink
    {
        public void Write(LogLevel level, string text) => output.WriteLine(level == LogLevel.Error ? "Error: " + text : text);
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
