using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Terrain;

/// <summary>
/// Reads a terrain description from the content folder:
/// <code>
/// { "size": [256, 40, 256],
///   "heights": "island-height.pgm",            // or "noise": { "resolution": 129, "seed": 7, "octaves": 4, "featureSize": 64 }
///   "layers": [ { "texture": "grass", "tileSize": [8, 8] }, ... ],    // texture names under content/textures/
///   "weights": [ "island-grass.pgm", ... ] }   // one image per layer, or "paint": "height"
/// </code>
/// Images are PNG (first channel) or PGM grey maps, 8 or 16 bits (see <see cref="GreyImage"/>). Image paths are
/// relative to the description's folder and must stay inside the content folder. The height image
/// is square with one pixel per sample; an image's top row is the terrain's far (+z) edge. Weight images share one
/// size, which is the weight map's resolution; a cell's weights are scaled to sum to 1.
/// </summary>
public static class TerrainContent
{
    /// <summary>
    /// The terrain, or null with the reason in the log when the file is missing or broken. Layer textures are
    /// looked up with <paramref name="textures"/> (the texture store's <c>Get</c>); without it they stay unset.
    /// </summary>
    public static TerrainMap? Load(string relativePath, string contentRoot, Log log, Func<string, Texture?>? textures = null)
    {
        try
        {
            string path = Resolve(contentRoot, contentRoot, relativePath);
            if (!File.Exists(path))
            {
                log.Error($"Terrain '{relativePath}': file not found.");
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), ContentJson.Options);
            return Build(doc.RootElement, Path.GetDirectoryName(path)!, contentRoot, textures);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException
                                      or IOException or KeyNotFoundException or UnauthorizedAccessException)
        {
            log.Error($"Terrain '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }

    private static TerrainMap Build(JsonElement root, string folder, string contentRoot, Func<string, Texture?>? textures)
    {
        Vector3 size = ReadVector3(root.GetProperty("size"));
        TerrainMap map;
        if (root.TryGetProperty("heights", out JsonElement heights))
        {
            GreyImage image = GreyImage.Load(Resolve(contentRoot, folder, heights.GetString()));
            if (image.Width != image.Height || image.Width < 2)
            {
                throw new FormatException($"the height image is {image.Width} × {image.Height}; it must be square, at least 2 × 2");
            }
            map = new TerrainMap(image.Width, size);
            map.SetNormalizedHeights(FlipRows(image));
        }
        else if (root.TryGetProperty("noise", out JsonElement noise))
        {
            map = TerrainNoise.Generate(
                noise.GetProperty("resolution").GetInt32(), size,
                noise.TryGetProperty("seed", out JsonElement s) ? s.GetInt32() : 0,
                noise.TryGetProperty("octaves", out JsonElement o) ? o.GetInt32() : 4,
                noise.TryGetProperty("featureSize", out JsonElement f) ? f.GetSingle() : 64f);
        }
        else
        {
            throw new FormatException("neither \"heights\" nor \"noise\" is given");
        }
        if (root.TryGetProperty("layers", out JsonElement layers))
        {
            foreach (JsonElement l in layers.EnumerateArray())
            {
                string texture = l.GetProperty("texture").GetString() ?? string.Empty;
                Vector2 tile = l.TryGetProperty("tileSize", out JsonElement t) ? new Vector2(t[0].GetSingle(), t[1].GetSingle()) : new Vector2(10f, 10f);
                map.Layers.Add(new TerrainLayer(texture, tile) { TextureAsset = textures?.Invoke(texture) });
            }
        }
        if (root.TryGetProperty("weights", out JsonElement weights))
        {
            ReadWeights(map, weights, folder, contentRoot);
        }
        else if (root.TryGetProperty("paint", out JsonElement paint) && paint.GetString() == "height" && map.Layers.Count > 0)
        {
            TerrainNoise.PaintByHeight(map, map.Resolution - 1, map.Resolution - 1);
        }
        return map;
    }

    private static void ReadWeights(TerrainMap map, JsonElement list, string folder, string contentRoot)
    {
        int layers = map.Layers.Count;
        if (list.GetArrayLength() != layers)
        {
            throw new FormatException($"{list.GetArrayLength()} weight images for {layers} layers");
        }
        GreyImage[] images = new GreyImage[layers];
        for (int i = 0; i < layers; i++)
        {
            images[i] = GreyImage.Load(Resolve(contentRoot, folder, list[i].GetString()));
            if (images[i].Width != images[0].Width || images[i].Height != images[0].Height)
            {
                throw new FormatException("the weight images differ in size");
            }
        }
        int w = images[0].Width;
        int h = images[0].Height;
        float[] weights = new float[w * h * layers];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int cell = (z * w + x) * layers;
                float sum = 0f;
                for (int l = 0; l < layers; l++)
                {
                    float v = images[l][x, h - 1 - z];
                    weights[cell + l] = v;
                    sum += v;
                }
                for (int l = 0; l < layers && sum > 0f; l++)
                {
                    weights[cell + l] /= sum;
                }
            }
        }
        map.SetWeightMap(w, h, weights);
    }

    private static float[] FlipRows(GreyImage image)
    {
        int w = image.Width;
        int h = image.Height;
        float[] samples = new float[w * h];
        for (int z = 0; z < h; z++)
        {
            Array.Copy(image.Values, (h - 1 - z) * w, samples, z * w, w);
        }
        return samples;
    }

    /// <summary>A content path made safe: relative, and inside the content folder once resolved.</summary>
    private static string Resolve(string contentRoot, string folder, string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            throw new FormatException($"'{relative}' is not a path relative to the content folder");
        }
        string root = Path.GetFullPath(contentRoot);
        string full = Path.GetFullPath(Path.Combine(folder, relative));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new FormatException($"'{relative}' points outside the content folder");
        }
        return full;
    }

    private static Vector3 ReadVector3(JsonElement e) =>
        e.GetArrayLength() == 3 ? new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle()) : throw new FormatException("a vector has three numbers");
}
