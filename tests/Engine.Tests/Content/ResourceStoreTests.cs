/*
 * Checks that ResourceStore finds a template by its file name under resources, returns the same
 * one when asked again, and answers null instead of throwing when it has none to give. A missing
 * name stays silent, while a file with bad content logs one error. Each test has its own folder
 * and host, so no loaded resource carries over.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class ResourceStoreTests
{
    [Fact]
    public void A_resource_loads_by_name_and_the_same_name_gives_the_same_template()
    {
        using var folder = new ContentFolder();
        folder.Write("resources/Vorn Spawn Node.json", """{"objects": [{"id": "node"}, {"id": "holder", "parent": "node"}]}""");
        using HeadlessHost h = folder.Host();
        ResourceStore store = h.Host.GetSystem<ContentSystem>().Resources;
        Template? node = store.Load("Vorn Spawn Node");
        Assert.NotNull(node);
        Assert.Same(node, store.Load("Vorn Spawn Node"));
        // No object in the file has a name, so the clone takes the file's.
        Assert.Equal("Vorn Spawn Node", h.World.Clone(node).Name);
    }

    [Theory]
    [InlineData("Terrain Info")]
    [InlineData("../scenes/A")]
    [InlineData("")]
    public void A_missing_resource_gives_none_without_an_error(string name)
    {
        using var folder = new ContentFolder();
        // Makes "../scenes/A" point at a real file, so null shows that this name doesn't reach
        // outside resources.
        folder.Write("scenes/A.json", """{"objects": []}""");
        using HeadlessHost h = folder.Host();
        Assert.Null(h.Host.GetSystem<ContentSystem>().Resources.Load(name));
        Assert.False(h.Log.Any(LogLevel.Error));
    }

    [Fact]
    public void A_broken_resource_gives_none_after_one_error_naming_the_file()
    {
        using var folder = new ContentFolder();
        folder.Write("resources/Vorn UI.json", """{"objects": [{"id": "ui", "components": [{"type": "NoSuchThing"}]}]}""");
        using HeadlessHost h = folder.Host();
        ResourceStore store = h.Host.GetSystem<ContentSystem>().Resources;
        Assert.Null(store.Load("Vorn UI"));
        // The repeat gives null again but adds no second error.
        Assert.Null(store.Load("Vorn UI"));
        LogEntry error = Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Resource 'Vorn UI' couldn't be loaded: resources/Vorn UI.json, object 'ui', component NoSuchThing: unknown component type 'NoSuchThing'", error.Text);
    }
}
