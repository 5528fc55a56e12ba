using System.Globalization;

namespace Desktop.Rendering.Models;

/// <summary>
/// Checks an OBJ file so the native loader only ever sees one it can read safely: every face has at least three
/// corners whose position, texture and normal indices name ones defined above it, and the material file and every
/// texture it names are inside the content folder. Both are taken from the model's folder, where the loader is
/// made to look. The first problem found is thrown as an <see cref="InvalidDataException"/>.
/// </summary>
internal static class ObjCheck
{
    // Material statements that name a texture file, as the last word of the line.
    private static readonly string[] TextureStatements = ["bump", "disp", "decal", "refl", "norm"];

    /// <summary>Checks the file at its real path; throws <see cref="InvalidDataException"/> with the problem.</summary>
    public static void Run(string contentRoot, string file, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(file)!;
        int positions = 0;
        int uvs = 0;
        int normals = 0;
        int faces = 0;
        string[] lines = Lines(bytes);
        for (int n = 0; n < lines.Length; n++)
        {
            string[] words = lines[n].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            string where = $"line {n + 1}";
            switch (words[0])
            {
                case "v":
                    positions++;
                    break;
                case "vt":
                    uvs++;
                    break;
                case "vn":
                    normals++;
                    break;
                case "f":
                    CheckFace(words, positions, uvs, normals, where);
                    faces++;
                    break;
                case "mtllib":
                    if (words.Length != 2)
                    {
                        throw new InvalidDataException($"{where}: \"mtllib\" must name one material file");
                    }
                    CheckMaterials(contentRoot, folder, words[1], where);
                    break;
            }
        }
        if (faces == 0)
        {
            throw new InvalidDataException("the file has no faces");
        }
    }

    private static void CheckFace(string[] words, int positions, int uvs, int normals, string where)
    {
        if (words.Length < 4)
        {
            throw new InvalidDataException($"{where}: a face needs at least three corners");
        }
        bool? withUv = null;
        bool? withNormal = null;
        for (int i = 1; i < words.Length; i++)
        {
            string[] parts = words[i].Split('/');
            if (parts.Length > 3)
            {
                throw new InvalidDataException($"{where}: '{words[i]}' is not a corner (v, v/vt, v//vn or v/vt/vn)");
            }
            CheckIndex(parts[0], positions, "position", words[i], where);
            bool uv = parts.Length > 1 && parts[1].Length > 0;
            bool normal = parts.Length > 2;
            if (uv)
            {
                CheckIndex(parts[1], uvs, "texture coordinate", words[i], where);
            }
            if (normal)
            {
                CheckIndex(parts[2], normals, "normal", words[i], where);
            }
            // Corners of one face mixing forms would leave the loader with holes in its arrays.
            if ((withUv ??= uv) != uv || (withNormal ??= normal) != normal)
            {
                throw new InvalidDataException($"{where}: the corners of a face do not all have the same form");
            }
        }
    }

    private static void CheckIndex(string text, int defined, string what, string corner, string where)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index < 1)
        {
            throw new InvalidDataException($"{where}: '{corner}' has the {what} index '{text}'; indices are whole numbers from 1");
        }
        if (index > defined)
        {
            throw new InvalidDataException($"{where}: '{corner}' names {what} {index}, but only {defined} are defined above it");
        }
    }

    private static void CheckMaterials(string contentRoot, string folder, string name, string where)
    {
        string file = ContentFile.Resolve(contentRoot, folder, name, out string problem)
            ?? throw new InvalidDataException($"{where}: the material file {problem}");
        string[] lines = Lines(ModelCheck.ReadBounded(file, name));
        for (int n = 0; n < lines.Length; n++)
        {
            string[] words = lines[n].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            string key = words[0].ToLowerInvariant();
            if (!key.StartsWith("map_", StringComparison.Ordinal) && !TextureStatements.Contains(key))
            {
                continue;
            }
            string mw = $"{name} line {n + 1}";
            if (words.Length < 2)
            {
                throw new InvalidDataException($"{mw}: \"{words[0]}\" names no texture");
            }
            _ = ContentFile.Resolve(contentRoot, folder, words[^1], out string textureProblem)
                ?? throw new InvalidDataException($"{mw}: the texture {textureProblem}");
        }
    }

    private static string[] Lines(byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
}
