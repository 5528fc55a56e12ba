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
/// every animation controller, clip and sound is loaded, then every texture file is decoded; each problem is printed on its own line, then a summary. Returns the exit
/// code (0 when there is no problem).
/// </summary>
internal static class ContentCheck
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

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
