namespace Engine.Rendering;

/// <summary>What a <see cref="MeshRenderer"/> draws.</summary>
public enum MeshKind
{
    /// <summary>A 1 × 1 × 1 cube centred on the object.</summary>
    Box,

    /// <summary>A sphere of radius 0.5 centred on the object.</summary>
    Sphere,

    /// <summary>A capsule of radius 0.5 and total height 2 along local y, centred on the object.</summary>
    Capsule,

    /// <summary>A cylinder of radius 0.5 and height 2 along local y, centred on the object.</summary>
    Cylinder,

    /// <summary>A 1 × 1 square in the local xz plane facing +y.</summary>
    Plane,

    /// <summary>The mesh in <see cref="MeshRenderer.GeneratedMesh"/>, built by code.</summary>
    Generated,

    /// <summary>A glTF or OBJ file from the content folder, named by <see cref="MeshRenderer.ModelPath"/>.</summary>
    Model,
}
