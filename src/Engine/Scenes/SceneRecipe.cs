namespace Engine.Scenes;

/// <summary>
/// Builds a prepared scene's objects. It runs inside a world build, so hooks wait until every object and reference
/// is in place.
/// </summary>
public delegate void SceneRecipe(Scene scene);
