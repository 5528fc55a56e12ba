using Engine.Hosting;

namespace Engine.Content;

/// <summary>
/// Wires content into a host: <c>host.GetSystem&lt;ContentSystem&gt;()</c> reads the build order from
/// content/build.json (in the host's content folder), adds the data scene source to the scene manager, and offers
/// the resource store and the asset loaders. Systems that own asset types register their loaders in
/// <see cref="ContentLibrary.Assets"/>.
/// </summary>
public sealed class ContentSystem : EngineSystem
{
    public ContentLibrary Library { get; private set; } = null!;

    public ResourceStore Resources { get; private set; } = null!;

    public DataSceneSource Scenes { get; private set; } = null!;

    protected internal override void OnAttach()
    {
        Library = new ContentLibrary(Host.Options.ContentRoot);
        Resources = new ResourceStore(Library, Host.Log);
        Scenes = new DataSceneSource(Library, Host.World, Host.Log);
        Host.Scenes.AddSource(Scenes);
        List<string> order;
        try
        {
            order = BuildOrderFile.Read(Library.Root);
        }
        catch (ContentException e)
        {
            Host.Log.Error($"The build order couldn't be read: {e.Message}");
            return;
        }
        // Scenes registered in code before this keep their places after the data scenes.
        foreach (string name in Host.Scenes.BuildOrder)
        {
            if (!order.Contains(name))
            {
                order.Add(name);
            }
        }
        Host.Scenes.SetBuildOrder(order);
    }
}
