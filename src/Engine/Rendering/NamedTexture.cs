namespace Engine.Rendering;

/// <summary>A texture in a named slot of a material ("_BumpMap" is the normal map).</summary>
public sealed class NamedTexture
{
    public string Name = "";
    public Texture? Texture;
}
