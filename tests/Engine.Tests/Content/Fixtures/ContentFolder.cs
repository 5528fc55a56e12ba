using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content.Fixtures;

/// <summary>A content folder of its own in a temporary directory, with a host that reads it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file under the folder (for example "scenes/A.json").</summary>
    public ContentFolder Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>Writes build.json listing the scenes.</summary>
    public ContentFolder BuildOrder(params string[] scenes) =>
        Write("build.json", "{\"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "]}");

    /// <summary>A headless host on this folder with content wired in and the test clip loader registered.</summary>
    public HeadlessHost Host()
    {
        var h = new HeadlessHost(contentRoot: Root);
        ContentSystem content = h.Host.GetSystem<ContentSystem>();
        content.Library.Assets.Register("clip", name => name.StartsWith("missing", StringComparison.Ordinal) ? null : new TestClip(name));
        return h;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
