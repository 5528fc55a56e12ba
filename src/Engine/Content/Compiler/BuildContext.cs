using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Content.Compiler;

/// <summary>The objects of one build and the offset that turns a plan's local object numbers into theirs.</summary>
internal sealed class BuildContext(SceneObject[] objects, Log log)
{
    public SceneObject[] Objects { get; } = objects;

    public Log Log { get; } = log;

    /// <summary>Added to the object numbers of the value being produced.</summary>
    public int Base { get; set; }
}
