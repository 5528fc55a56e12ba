using Engine.Content.Compiler;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Scenes from content/scenes/NAME.json. Preparing reads and checks the whole file and every template it uses;
/// a broken scene is refused with one error line and the running scene stays.
/// </summary>
public sealed class DataSceneSource(ContentLibrary library, World world, Log log) : ISceneSource
{
    public bool Has(string sceneName) => library.HasScene(sceneName);

    public SceneRecipe? Prepare(string sceneName)
    {
        CompiledUnit unit;
        try
        {
            unit = library.CompileScene(sceneName);
        }
        catch (ContentException e)
        {
            log.Error($"Scene '{sceneName}' couldn't be loaded: {e.Message}");
            return null;
        }
        return _ => UnitBuilder.Build(world, unit, log);
    }
}
