using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;

namespace Bench.Content;

/// <summary>
/// Cloning a 20-object template (built from its data) or a live 20-object tree (copying current values), hooks
/// included. Clones are removed after each iteration of 64, so the world stays the same size and the figure is the
/// clone's own cost rather than the collector promoting thousands of clones kept alive. The long warm-up lets the
/// runtime finish optimising the code, as it has in a game that has run for a while.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 200, iterationCount: 40, invocationCount: 64)]
public class ContentCloneBench
{
    internal const int SceneObjects = 5_000;
    private const int TemplateObjects = 20;
    private readonly List<SceneObject> _clones = [];
    private string _root = null!;
    private HeadlessHost _host = null!;
    private Template _template = null!;
    private SceneObject _live = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "content-bench-" + Environment.ProcessId);
        WriteContent(_root);
        _host = new HeadlessHost(contentRoot: _root);
        ContentSystem content = _host.Host.GetSystem<ContentSystem>();
        if (!_host.Scenes.LoadNow("Big") || !_host.Scenes.LoadNow("Empty"))
        {
            throw new InvalidOperationException(string.Join("\n", _host.Log.Entries.Select(e => e.Text)));
        }
        _template = content.Library.LoadTemplate("Squad");
        _live = _host.World.Clone(_template);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Removes the clones made during an iteration so the world stays the same size.</summary>
    [IterationCleanup]
    public void RemoveClones()
    {
        foreach (SceneObject c in _clones)
        {
            c.Destroy();
        }
        _clones.Clear();
        _host.Step();
    }

    /// <summary>One clone of the 20-object template, hooks included.</summary>
    [Benchmark]
    public SceneObject CloneTemplate20()
    {
        SceneObject c = _host.World.Clone(_template, Vector3.One, Quaternion.Identity);
        _clones.Add(c);
        return c;
    }

    /// <summary>One clone of a live 20-object tree, copying current values and remapping references.</summary>
    [Benchmark]
    public SceneObject CloneLive20()
    {
        SceneObject c = _host.World.Clone(_live, Vector3.One, Quaternion.Identity);
        _clones.Add(c);
        return c;
    }

    internal static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "build.json"), "{\"scenes\": [\"Big\", \"Empty\"]}");
        File.WriteAllText(Path.Combine(root, "scenes", "Big.json"), MakeScene(SceneObjects, template: false));
        File.WriteAllText(Path.Combine(root, "scenes", "Empty.json"), "{\"objects\": []}");
        File.WriteAllText(Path.Combine(root, "templates", "Squad.json"), MakeScene(TemplateObjects, template: true));
    }

    /// <summary>Objects in groups of ten under a parent, each with three components that refer to their neighbours.</summary>
    private static string MakeScene(int count, bool template)
    {
        var sb = new StringBuilder("{\"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            string parent = template ? (i == 0 ? "" : $"\"parent\": \"o{(i - 1) / 3}\", ") : (i % 10 == 0 ? "" : $"\"parent\": \"o{i - i % 10}\", ");
            int next = template ? (i + 1) % count : i - i % 10 + (i + 1) % 10;
            string target = "{\"ref\": \"o" + next + "\"}";
            string self = "{\"ref\": \"o" + i + "\"}";
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\": \"o{i}\", \"name\": \"Object {i}\", {parent}\"position\": [{i % 17}, 0, {i % 23}], \"rotation\": [0, {i % 360}, 0],\n")
                .Append(" \"components\": [\n")
                .Append(CultureInfo.InvariantCulture, $"  {{\"type\": \"BenchMover\", \"fields\": {{\"Speed\": {i % 7}.5, \"Direction\": [0, 0, 1], \"Target\": {target}}}}},\n")
                .Append(CultureInfo.InvariantCulture, $"  {{\"type\": \"BenchLabel\", \"fields\": {{\"Text\": \"label {i}\", \"Visible\": true, \"Day\": \"Friday\"}}}},\n")
                .Append(CultureInfo.InvariantCulture, $"  {{\"type\": \"BenchLink\", \"fields\": {{\"Neighbours\": [{target}], \"Mover\": {self}}}}}\n")
                .Append(" ]},\n");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
