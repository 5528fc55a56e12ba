namespace Engine.Rendering;

public enum LightKind
{
    /// <summary>A sun: parallel rays along the object's forward direction, no fall-off.</summary>
    Directional,

    /// <summary>A lamp at the object's position whose light falls to 0 at <see cref="Light.Range"/>.</summary>
    Point,
}
