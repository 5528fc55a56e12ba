using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a material, lit by the scene's lights. A disabled renderer is not
/// drawn; the object and its colliders stay.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh = MeshKind.Box;

    /// <summary>For <see cref="MeshKind.Model"/>: a glTF (.gltf, .glb) or OBJ file, relative to the content folder.</summary>
    public string ModelPath = "";

    /// <summary>For <see cref="MeshKind.Generated"/>: the mesh built by code.</summary>
    public MeshData? GeneratedMesh;

    /// <summary>The material, possibly shared with other renderers; null draws plain white.</summary>
    public Material? Material;

    /// <summary>A hint that many renderers share this mesh and material: the window draws them in one instanced call.</summary>
    public bool Instanced;

    private Material? _own;

    internal int RegistrySlot = -1;

    /// <summary>
    /// This renderer's own material. The first access copies <see cref="Material"/> (or a plain white one), so changes
    /// reach no other renderer; from then on the copy is drawn.
    /// </summary>
    public Material OwnMaterial => _own ??= Material?.Copy() ?? new Material();

    /// <summary>The material the window draws: the own copy once it exists, else <see cref="Material"/>.</summary>
    public Material? DrawnMaterial => _own ?? Material;

    protected override void OnEnable() => Host.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => Host.GetSystem<RenderRegistry>().Remove(this);
}
