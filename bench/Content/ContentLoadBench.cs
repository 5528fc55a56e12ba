using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Hosting;

namespace Bench.Content;

/// <summary>
/// Loading a scene file of 5,000 objects with three components each: reading and checking the file, building the
/// objects, binding every field and reference, the creation and enable hooks, and tearing down the copy loaded before.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 10, iterationCount: 10)]
public class ContentLoadBench
{
    private string _root = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "content-load-bench-" + Environment.ProcessId);
        ContentCloneBench.WriteContent(_root);
        _host = new HeadlessHost(contentRoot: _root);
        _host.Host.GetSystem<ContentSystem>();
        if (!_host.Scenes.LoadNow("Big"))
        {
            throw new InvalidOperationException(string.Join("\n", _host.Log.Entries.Select(e => e.Text)));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>One single-mode load of the 5,000-object scene, replacing the copy loaded before.</summary>
    [Benchmark]
    public bool LoadScene5000() => _host.Scenes.LoadNow("Big");
}
