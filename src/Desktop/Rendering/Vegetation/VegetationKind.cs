using System.Numerics;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// One kind of plant the vegetation scatters: on terrain layers whose texture's file name starts with
/// <see cref="Layer"/>, <see cref="Density"/> tufts per square metre (times the layer's weight), each
/// <see cref="Height"/> metres tall (a range) and <see cref="Width"/> wide, coloured from root to tip.
/// </summary>
internal sealed record VegetationKind(string Layer, float Density, Vector2 Height, float Width, Vector3 Root, Vector3 Tip)
{
    /// <summary>Grass and a few flowers on grass layers, dry tufts on sand.</summary>
    public static readonly VegetationKind[] All =
    [
        new("grass", 1.1f, new Vector2(0.3f, 0.55f), 0.28f, new Vector3(0.16f, 0.3f, 0.08f), new Vector3(0.42f, 0.62f, 0.22f)),
        new("grass", 0.05f, new Vector2(0.2f, 0.32f), 0.3f, new Vector3(0.2f, 0.36f, 0.1f), new Vector3(0.95f, 0.82f, 0.3f)),
        new("sand", 0.12f, new Vector2(0.25f, 0.4f), 0.45f, new Vector3(0.4f, 0.36f, 0.2f), new Vector3(0.72f, 0.64f, 0.4f)),
    ];

    /// <summary>The most tufts of this kind one block can hold.</summary>
    public int MostPerBlock(float blockMetres) => (int)MathF.Ceiling(Density * blockMetres * blockMetres) + 4;
}
