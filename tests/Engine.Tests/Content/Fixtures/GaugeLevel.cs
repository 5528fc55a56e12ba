using Engine.Core;

namespace Engine.Tests.Content.Fixtures;

/// <summary>A nested plain record with a reference inside.</summary>
public sealed class GaugeLevel
{
    public string Name = "";
    public int Stars;
    public SceneObject? Marker;
    public List<string> Tags = [];
}
