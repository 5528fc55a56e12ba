namespace Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Every object not marked to survive is destroyed, then the new scene is created.</summary>
    Single,

    /// <summary>The new scene's objects are added; open scenes stay.</summary>
    Additive,
}
