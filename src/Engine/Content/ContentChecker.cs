using Engine.Content.Compiler;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Content;

/// <summary>
/// Checks all content without running it: the build order, the layer names, and every scene, template and
/// resource file, each read, checked and built inside a world build that is then abandoned, so no hook runs.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// Writes one error line per problem to <paramref name="log"/>, then a summary line, and returns the number of
    /// problems (0 when all content is good). <paramref name="setUp"/> may attach the systems that register asset
    /// loaders (audio, rendering) to the host the check runs in.
    /// </summary>
    public static int CheckAll(string contentRoot, Log log, Action<GameHost>? setUp = null)
    {
        using var host = new GameHost(new HostOptions { ContentRoot = contentRoot, Seed = 1 });
        var sink = new LogCapture();
        host.Log.AddSink(sink);
        setUp?.Invoke(host);
        ContentLibrary library = host.GetSystem<ContentSystem>().Library;
        int problems = 0;
        int files = 0;
        void Problem(string text)
        {
            problems++;
            log.Error(text);
        }
        foreach (LogEntry e in sink.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                Problem(e.Text);
            }
        }
        try
        {
            _ = library.Layers;
        }
        catch (ContentException e)
        {
            Problem(e.Message);
        }
        List<string> order = [];
        try
        {
            order = BuildOrderFile.Read(library.Root);
        }
        catch (ContentException)
        {
            // Already reported by the content system when it read the build order.
        }
        if (!File.Exists(Path.Combine(library.Root, BuildOrderFile.FileName)))
        {
            Problem($"{BuildOrderFile.FileName}: missing; the game starts with scene 0 of the build order");
        }
        foreach (string name in order)
        {
            if (!library.HasScene(name))
            {
                Problem($"{BuildOrderFile.FileName}: the scene '{name}' has no file scenes/{name}.json");
            }
        }
        foreach (string name in Names(library.ScenesFolder))
        {
            files++;
            Check(() => Build(host, library.CompileScene(name)), Problem);
        }
        foreach (string name in Names(library.TemplatesFolder))
        {
            files++;
            Check(() => Build(host, library.LoadTemplate(name).Unit!), Problem);
        }
        foreach (string name in Names(library.ResourcesFolder))
        {
            files++;
            Check(() => Build(host, library.LoadResource(name).Unit!), Problem);
        }
        log.Info($"Content check: {files} files, {problems} problem{(problems == 1 ? "" : "s")}.");
        return problems;
    }

    private static IEnumerable<string> Names(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
                .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal)
            : [];

    private static void Check(Action check, Action<string> problem)
    {
        try
        {
            check();
        }
        catch (ContentException e)
        {
            problem(e.Message);
        }
    }

    // A collider too big for the physics is only refused when the level runs; say so before.
    private static void CheckColliderSizes(CompiledUnit unit, SceneObject[] built)
    {
        for (int i = 0; i < built.Length; i++)
        {
            foreach (Component component in built[i].Components)
            {
                if (component is Collider collider && ColliderLimits.SizeProblem(collider) is string problem)
                {
                    throw new ContentException($"{unit.File}, object '{unit.Objects[i].Id}', component {collider.GetType().Name}: {problem}");
                }
            }
        }
    }

    // Building catches what reading cannot: a constructor or a property setter that throws on the authored value.
    private static void Build(GameHost host, CompiledUnit unit)
    {
        host.World.BeginBuild();
        try
        {
            SceneObject[] built = UnitBuilder.Build(host.World, unit, host.Log);
            CheckColliderSizes(unit, built);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException($"{unit.File}: building failed: {e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            host.World.AbortBuild();
        }
    }
}
