using Engine.Core;

namespace Engine.Navigation;

/// <summary>Adds a loaded scene's level geometry (walkable floors and obstacles) to the navigation input.</summary>
public interface INavGeometrySource
{
    void Collect(World world, NavBuildInput input);
}
