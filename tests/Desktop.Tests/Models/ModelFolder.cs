/*
 * Lays out a temporary folder with two siblings, content and outside, and fills both with small
 * valid files. Tests then spoil single parts of it: Write replaces or adds a file under content,
 * Link adds a symbolic link there, and both return the folder so that calls can be chained. Gltf
 * and TriangleBuffer build a new value on each call, so changing one result does not affect
 * another test. Disposing the object deletes the whole tree.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Desktop.Tests.Models;

/// <summary>
/// A scratch content folder with a small good glTF (one triangle, an external buffer and a texture) and a good OBJ
/// (a pyramid with a material file and a texture), and files outside the content folder for models to reach for.
/// </summary>
public sealed class ModelFolder : IDisposable
{
    /// <summary>
    /// Nine floats of 4 bytes make 36, three 16-bit indices make 6, and 2 bytes of padding bring
    /// the total to 44. The glTF's byteLength uses the same constant.
    /// </summary>
    public const int TriangleBufferBytes = 44;

    public ModelFolder()
    {
        Folder = Directory.CreateTempSubdirectory("model-check-").FullName;
        Content = Path.Combine(Folder, "content");
        // The texture and buffer writes below do not create folders as Write does, so this one has
        // to exist first.
        Directory.CreateDirectory(Path.Combine(Content, "models"));
        Outside = Path.Combine(Folder, "outside");
        Directory.CreateDirectory(Outside);
        WriteTexture(Path.Combine(Content, "models", "tex.png"));
        // The files outside have the same valid content as those inside, so a model that reaches
        // for them can be refused for where they are and not for what they hold.
        WriteTexture(Path.Combine(Outside, "secret.png"));
        File.WriteAllBytes(Path.Combine(Content, "models", "tri.bin"), TriangleBuffer());
        File.WriteAllBytes(Path.Combine(Outside, "secret.bin"), TriangleBuffer());
        File.WriteAllText(Path.Combine(Outside, "secret.mtl"), "newmtl m\nKd 1 0 0\n");
        Write("models/tri.gltf", Gltf().ToJsonString());
        Write("models/pyramid.obj", Obj);
        Write("models/pyramid.mtl", Mtl);
    }

    public string Folder { get; }

    public string Content { get; }

    /// <summary>
    /// A sibling of Content, so a model in content/models reaches it with ../../outside.
    /// </summary>
    public string Outside { get; }

    public const string Obj = """
        mtllib pyramid.mtl
        v -0.5 0 -0.5
        v 0.5 0 -0.5
        v 0.5 0 0.5
        v -0.5 0 0.5
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 0.5 1
        vn 0 1 0
        usemtl stone
        f 1/1/1 2/2/1 3/3/1
        f 1/1/1 3/3/1 4/2/1
        f 1/1/1 5/3/1 2/2/1
        f 2/1/1 5/3/1 3/2/1
        f 3/1/1 5/3/1 4/2/1
        f 4/1/1 5/3/1 1/2/1
        """;

    public const string Mtl = """
        newmtl stone
        Kd 0.8 0.7 0.6
        map_Kd tex.png
        """;

    /// <summary>Three positions (floats) then three 16-bit indices and two bytes of padding.</summary>
    public static byte[] TriangleBuffer(ushort a = 0, ushort b = 1, ushort c = 2)
    {
        // A new array is all zeros, so bytes 42 and 43 are the padding without being written.
        var bytes = new byte[TriangleBufferBytes];
        float[] positions = [0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f];
        for (int i = 0; i < positions.Length; i++)
        {
            // glTF buffers are little-endian, whatever the machine's own byte order.
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), positions[i]);
        }
        // The indices start at byte 36, right after the positions, where the second buffer view
        // begins.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(36), a);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(38), b);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(40), c);
        return bytes;
    }

    /// <summary>The good triangle; change the tree to make a bad one.</summary>
    public static JsonObject Gltf(string bufferUri = "tri.bin", string imageUri = "tex.png") => new()
    {
        ["asset"] = new JsonObject { ["version"] = "2.0" },
        ["scene"] = 0,
        ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
        ["nodes"] = new JsonArray(new JsonObject { ["mesh"] = 0 }),
        ["meshes"] = new JsonArray(new JsonObject
        {
            ["primitives"] = new JsonArray(new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = 0 },
                ["indices"] = 1,
                ["material"] = 0,
            }),
        }),
        ["materials"] = new JsonArray(new JsonObject
        {
            ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } },
        }),
        ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }),
        ["images"] = new JsonArray(new JsonObject { ["uri"] = imageUri }),
        ["buffers"] = new JsonArray(new JsonObject { ["uri"] = bufferUri, ["byteLength"] = TriangleBufferBytes }),
        ["bufferViews"] = new JsonArray(
            new JsonObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = 36 },
            new JsonObject { ["buffer"] = 0, ["byteOffset"] = 36, ["byteLength"] = 6 }),
        ["accessors"] = new JsonArray(
            new JsonObject
            {
                ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC3",
                ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(1, 1, 0),
            },
            new JsonObject { ["bufferView"] = 1, ["componentType"] = 5123, ["count"] = 3, ["type"] = "SCALAR" }),
    };

    public ModelFolder Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The path is relative to Content. Missing folders are created and an existing file is
    /// overwritten, which is how a good file is swapped for a bad one.
    /// </summary>
    public ModelFolder Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>A symbolic link inside the content folder to a file or folder outside it.</summary>
    public ModelFolder Link(string relative, string target)
    {
        string path = Path.Combine(Content, relative);
        // The kind of link follows what the target is on disk at this moment, so the target should
        // exist before the call.
        if (Directory.Exists(target))
        {
            Directory.CreateSymbolicLink(path, target);
        }
        else
        {
            File.CreateSymbolicLink(path, target);
        }
        return this;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static void WriteTexture(string path)
    {
        // The image is made in main memory without a window, so a ModelFolder can be built before
        // one is opened.
        Image image = Raylib.GenImageColor(2, 2, Color.Orange);
        Raylib.ExportImage(image, path);
        // raylib's image memory is unmanaged and has to be freed by hand.
        Raylib.UnloadImage(image);
    }
}
