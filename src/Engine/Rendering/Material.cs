using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (RGBA, 0..1) that tints the main texture, the main texture's scale and offset in
/// texture coordinates, and textures in named slots. Many renderers may share one material; a renderer's
/// <see cref="MeshRenderer.OwnMaterial"/> is a copy only that renderer uses.
/// </summary>
public sealed class Material
{
    /// <summary>The slot name of the main texture.</summary>
    public const string MainTextureSlot = "_MainTex";

    /// <summary>The slot name of the normal map.</summary>
    public const string NormalMapSlot = "_BumpMap";

    public Vector4 Colour = Vector4.One;

    /// <summary>Light the surface gives off by itself (RGB, 0 and up), added after lighting: flashes, sparks, lamps.</summary>
    public Vector3 Emission = Vector3.Zero;
    public Texture? MainTexture;
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset = Vector2.Zero;

    /// <summary>Textures in named slots other than the main one.</summary>
    public List<NamedTexture> Textures = [];

    /// <summary>The texture in the slot ("_MainTex" is the main texture), or null when the slot is empty.</summary>
    public Texture? GetTexture(string slot)
    {
        if (slot == MainTextureSlot)
        {
            return MainTexture;
        }
        foreach (NamedTexture t in Textures)
        {
            if (t.Name == slot)
            {
                return t.Texture;
            }
        }
        return null;
    }

    /// <summary>Puts a texture in a slot ("_MainTex" sets the main texture); null empties the slot.</summary>
    public void SetTexture(string slot, Texture? texture)
    {
        if (slot == MainTextureSlot)
        {
            MainTexture = texture;
            return;
        }
        foreach (NamedTexture t in Textures)
        {
            if (t.Name == slot)
            {
                t.Texture = texture;
                return;
            }
        }
        Textures.Add(new NamedTexture { Name = slot, Texture = texture });
    }

    /// <summary>An independent copy: the same textures (by reference) in new slots.</summary>
    public Material Copy()
    {
        var m = new Material
        {
            Colour = Colour,
            Emission = Emission,
            MainTexture = MainTexture,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
        };
        foreach (NamedTexture t in Textures)
        {
            m.Textures.Add(new NamedTexture { Name = t.Name, Texture = t.Texture });
        }
        return m;
    }
}
