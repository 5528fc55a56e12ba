/*
 * Proves a glTF document consistent from the bytes upwards, and gives no result: returning
 * normally means that every check passed. Run separates the JSON from the binary chunk, parses it
 * and hands an instance to CheckAll, which fixes the order of the rest. Buffers, views and
 * accessors are read first into three tables, each checked against the one before, and the checks
 * of images, meshes and skins look things up there. Textures, materials and nodes are checked
 * against the lengths of the lists they point into. The small helpers at the end do the reading of
 * JSON values, so range and type errors are worded in one place.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Desktop.Rendering.Models;

/// <summary>
/// Checks a glTF file (.gltf text or .glb binary) so the native loader only ever sees one it can read safely:
/// every buffer and image is inside the content folder or embedded, every buffer is as long as its views, every
/// view as long as its accessors, every index of the file names something that exists, and every vertex index is
/// below the vertex count. The first problem found is thrown as an <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class GltfCheck
{
    /// <summary>
    /// These tags are compared with little-endian reads, so the bytes stand in the file in the
    /// reverse of the order written here.
    /// </summary>
    private const uint GlbMagic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;
    private const int TrianglesMode = 4;

    private readonly string _contentRoot;
    private readonly string _folder;
    /// <summary>
    /// Null for a .gltf file and for a .glb without a binary chunk; only the first buffer may use
    /// it.
    /// </summary>
    private readonly byte[]? _bin;
    /// <summary>
    /// Belongs to the JsonDocument that Run disposes, so an instance must not be used after
    /// CheckAll returns.
    /// </summary>
    private readonly JsonElement _root;
    private byte[][] _buffers = [];
    /// <summary>
    /// A Stride of 0 means that the view gives none and its elements are packed one after another.
    /// </summary>
    private (int Buffer, long Offset, long Length, int Stride)[] _views = [];
    /// <summary>
    /// Stride is already worked out here and is never 0, unlike in the views, so a reader can step
    /// by it directly.
    /// </summary>
    private (int View, long Offset, int Count, int ComponentType, int Components, int Stride)[] _accessors = [];

    private GltfCheck(string contentRoot, string file, JsonElement root, byte[]? bin)
    {
        _contentRoot = contentRoot;
        // Names of buffers and images in the file are taken relative to this folder.
        _folder = Path.GetDirectoryName(file)!;
        _root = root;
        _bin = bin;
    }

    /// <summary>Checks the file at its real path; throws <see cref="InvalidDataException"/> with the problem.</summary>
    public static void Run(string contentRoot, string file, byte[] bytes)
    {
        byte[] json = bytes;
        byte[]? bin = null;
        // The extension decides the format, not the contents: JSON text in a file named .glb fails
        // on its header.
        if (Path.GetExtension(file).Equals(".glb", StringComparison.OrdinalIgnoreCase))
        {
            (json, bin) = SplitGlb(bytes);
        }
        JsonDocument doc;
        try
        {
            // Nesting deeper than 64 levels is a JsonException too, so it is reported the same way
            // as a syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not an object");
            }
            new GltfCheck(contentRoot, file, doc.RootElement, bin).CheckAll();
        }
    }

    private static (byte[] Json, byte[]? Bin) SplitGlb(byte[] bytes)
    {
        // 20 bytes are the 12-byte file header and the 8-byte header of a first chunk, so the
        // fixed reads below stay inside the array.
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic)
        {
            throw new InvalidDataException("not a binary glTF file (no 'glTF' header)");
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) != 2)
        {
            throw new InvalidDataException("only binary glTF version 2 is read");
        }
        // Held as a long so that the sums below cannot overflow. Once it is known to be at most
        // bytes.Length, offsets below it also fit the int casts.
        long total = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8));
        if (total > bytes.Length)
        {
            throw new InvalidDataException($"the header gives {total} bytes but the file has {bytes.Length}");
        }
        byte[]? json = null;
        byte[]? bin = null;
        long at = 12;
        // Each chunk is a length, a type and then its data. One at byte 12 with 100 bytes of data
        // covers 20 to 119, and the next starts at 120. An empty chunk still moves on by 8, so the
        // loop ends.
        while (at + 8 <= total)
        {
            long length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at));
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at + 4));
            if (at + 8 + length > total)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }
            byte[] data = bytes.AsSpan((int)(at + 8), (int)length).ToArray();
            // The first JSON chunk counts, and the first binary chunk after it; others are stepped
            // over.
            if (type == JsonChunk && json is null)
            {
                json = data;
            }
            else if (type == BinChunk && json is not null && bin is null)
            {
                bin = data;
            }
            at += 8 + length;
        }
        return (json ?? throw new InvalidDataException("the file has no JSON chunk"), bin);
    }

    private void CheckAll()
    {
        // The version must start with "2.", so "2.0" passes while "2" and "20.0" do not.
        if (!_root.TryGetProperty("asset", out JsonElement asset) || asset.ValueKind != JsonValueKind.Object
            || !asset.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.String
            || !version.GetString()!.StartsWith("2.", StringComparison.Ordinal))
        {
            throw new InvalidDataException("\"asset\" does not give glTF version 2");
        }
        // These three must run in this order, and before the checks below: views are measured
        // against the loaded buffers, accessors against the views, and the rest index into them.
        ReadBuffers();
        ReadViews();
        ReadAccessors();
        int images = CheckImages();
        int samplers = List("samplers").Length;
        JsonElement[] textures = List("textures");
        for (int i = 0; i < textures.Length; i++)
        {
            // A texture must name an image, but may leave out its sampler.
            Index(textures[i], "source", images, $"textures[{i}]", required: true);
            Index(textures[i], "sampler", samplers, $"textures[{i}]");
        }
        CheckMaterials(textures.Length);
        int materials = List("materials").Length;
        JsonElement[] meshes = List("meshes");
        for (int i = 0; i < meshes.Length; i++)
        {
            CheckMesh(meshes[i], materials, $"meshes[{i}]");
        }
        CheckNodes(meshes.Length);
    }

    private void ReadBuffers()
    {
        JsonElement[] buffers = List("buffers");
        _buffers = new byte[buffers.Length][];
        for (int i = 0; i < buffers.Length; i++)
        {
            string what = $"buffers[{i}]";
            long length = Whole(buffers[i], "byteLength", what, required: true, min: 1);
            byte[] data;
            // A uri wins over the binary chunk. Only buffer 0 can go without one, and only when
            // the .glb brought a chunk.
            if (Text(buffers[i], "uri", what) is string uri)
            {
                data = ReadUri(uri, what);
            }
            else if (i == 0 && _bin is not null)
            {
                data = _bin;
            }
            else
            {
                throw new InvalidDataException($"{what} has no \"uri\" and no binary chunk");
            }
            // More data than stated is accepted, as a binary chunk may end in padding; less is
            // not.
            if (data.Length < length)
            {
                throw new InvalidDataException($"{what} should have {length} bytes but has {data.Length}");
            }
            _buffers[i] = data;
        }
    }

    private void ReadViews()
    {
        JsonElement[] views = List("bufferViews");
        _views = new (int, long, long, int)[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            string what = $"bufferViews[{i}]";
            int buffer = Index(views[i], "buffer", _buffers.Length, what, required: true);
            long offset = Whole(views[i], "byteOffset", what, required: false, min: 0);
            long length = Whole(views[i], "byteLength", what, required: true, min: 1);
            long stride = Whole(views[i], "byteStride", what, required: false, min: 0);
            if (stride != 0 && (stride < 4 || stride > 252 || stride % 4 != 0))
            {
                throw new InvalidDataException($"{what} has a byte stride of {stride} (4 to 252, a multiple of 4)");
            }
            // Both numbers come from Whole and are at most uint.MaxValue, so their sum cannot
            // overflow a long. An offset of 96 with a length of 36 needs a buffer of at least 132
            // bytes.
            if (offset + length > _buffers[buffer].Length)
            {
                throw new InvalidDataException($"{what} needs bytes {offset} to {offset + length} of buffers[{buffer}], which has {_buffers[buffer].Length}");
            }
            _views[i] = (buffer, offset, length, (int)stride);
        }
    }

    private void ReadAccessors()
    {
        JsonElement[] accessors = List("accessors");
        _accessors = new (int, long, int, int, int, int)[accessors.Length];
        for (int i = 0; i < accessors.Length; i++)
        {
            string what = $"accessors[{i}]";
            JsonElement a = accessors[i];
            // The checks below measure one plain run of elements, which would not cover the
            // replacement values of a sparse accessor.
            if (a.TryGetProperty("sparse", out _))
            {
                throw new InvalidDataException($"{what} is sparse, which is not read");
            }
            int view = Index(a, "bufferView", _views.Length, what, required: true);
            long offset = Whole(a, "byteOffset", what, required: false, min: 0);
            // At least 1, which keeps count - 1 in the size sum below from going negative.
            long count = Whole(a, "count", what, required: true, min: 1);
            // A number too large for int turns negative in the cast and ends up in the unknown
            // case.
            int componentType = (int)Whole(a, "componentType", what, required: true, min: 0);
            int componentSize = componentType switch
            {
                5120 or 5121 => 1,
                5122 or 5123 => 2,
                5125 or 5126 => 4,
                _ => throw new InvalidDataException($"{what} has the unknown component type {componentType}"),
            };
            // A missing type gives null here, which the last arm refuses along with unknown names.
            int components = Text(a, "type", what) switch
            {
                "SCALAR" => 1,
                "VEC2" => 2,
                "VEC3" => 3,
                "VEC4" or "MAT2" => 4,
                "MAT3" => 9,
                "MAT4" => 16,
                var t => throw new InvalidDataException($"{what} has the unknown type '{t}'"),
            };
            if (offset % componentSize != 0)
            {
                throw new InvalidDataException($"{what} starts at byte {offset}, not a multiple of its component size {componentSize}");
            }
            int element = componentSize * components;
            (_, _, long viewLength, int viewStride) = _views[view];
            int stride = viewStride == 0 ? element : viewStride;
            // The last element needs only its own size, not a full stride. Three VEC3 floats are
            // 12 bytes each: packed they end at 12 * 2 + 12 = 36, and with a stride of 32 at 32 *
            // 2 + 12 = 76.
            long end = offset + (stride * (count - 1)) + element;
            if (end > viewLength)
            {
                throw new InvalidDataException($"{what} needs {end} bytes of bufferViews[{view}], which has {viewLength}");
            }
            if (count > int.MaxValue)
            {
                throw new InvalidDataException($"{what} has too many elements ({count})");
            }
            _accessors[i] = (view, offset, (int)count, componentType, components, stride);
        }
    }

    private int CheckImages()
    {
        JsonElement[] images = List("images");
        for (int i = 0; i < images.Length; i++)
        {
            string what = $"images[{i}]";
            if (Text(images[i], "uri", what) is string uri)
            {
                // Read only to prove that the image can be found and read; the bytes are dropped
                // and the picture is not decoded.
                _ = ReadUri(uri, what);
            }
            else if (Index(images[i], "bufferView", _views.Length, what) < 0)
            {
                throw new InvalidDataException($"{what} has neither \"uri\" nor \"bufferView\"");
            }
            else if (Text(images[i], "mimeType", what) is not ("image/png" or "image/jpeg"))
            {
                throw new InvalidDataException($"{what} in a buffer view needs \"mimeType\" image/png or image/jpeg");
            }
        }
        return images.Length;
    }

    private void CheckMaterials(int textures)
    {
        JsonElement[] materials = List("materials");
        for (int i = 0; i < materials.Length; i++)
        {
            string what = $"materials[{i}]";
            JsonElement m = materials[i];
            foreach (string slot in new[] { "normalTexture", "occlusionTexture", "emissiveTexture" })
            {
                TextureRef(m, slot, textures, what);
            }
            if (m.TryGetProperty("pbrMetallicRoughness", out JsonElement pbr) && pbr.ValueKind == JsonValueKind.Object)
            {
                TextureRef(pbr, "baseColorTexture", textures, what);
                TextureRef(pbr, "metallicRoughnessTexture", textures, what);
            }
        }
    }

    /// <summary>
    /// A slot that is absent passes, since textures are optional; one that is present must be an
    /// object with a valid index.
    /// </summary>
    private static void TextureRef(JsonElement owner, string slot, int textures, string what)
    {
        if (owner.TryGetProperty(slot, out JsonElement t))
        {
            if (t.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{what}.{slot} is not an object");
            }
            Index(t, "index", textures, $"{what}.{slot}", required: true);
        }
    }

    private void CheckMesh(JsonElement mesh, int materials, string what)
    {
        JsonElement[] primitives = List(mesh, "primitives", what);
        if (primitives.Length == 0)
        {
            throw new InvalidDataException($"{what} has no primitives");
        }
        for (int p = 0; p < primitives.Length; p++)
        {
            string pw = $"{what}.primitives[{p}]";
            JsonElement prim = primitives[p];
            // A primitive without a mode counts as triangles.
            long mode = Whole(prim, "mode", pw, required: false, min: 0, fallback: TrianglesMode);
            if (mode != TrianglesMode)
            {
                throw new InvalidDataException($"{pw} has mode {mode}; only triangles (4) are drawn");
            }
            Index(prim, "material", materials, pw);
            if (!prim.TryGetProperty("attributes", out JsonElement attributes) || attributes.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{pw} has no \"attributes\"");
            }
            // POSITION is required because its count is the vertex count that the other
            // attributes, the morph targets and the indices are held to.
            int position = Index(attributes, "POSITION", _accessors.Length, pw + ".attributes", required: true);
            if (_accessors[position].ComponentType != 5126 || _accessors[position].Components != 3)
            {
                throw new InvalidDataException($"{pw}: POSITION (accessors[{position}]) is not three floats per vertex");
            }
            int vertices = _accessors[position].Count;
            CheckAttributes(attributes, vertices, pw + ".attributes");
            // Morph targets shift the same vertices, so each of their attributes needs as many
            // elements as POSITION.
            if (prim.TryGetProperty("targets", out JsonElement targets))
            {
                JsonElement[] list = Array(targets, pw + ".targets");
                for (int t = 0; t < list.Length; t++)
                {
                    CheckAttributes(list[t], vertices, $"{pw}.targets[{t}]");
                }
            }
            // Without indices, vertices are taken three at a time in order, so their number must
            // divide by 3; with indices, CheckIndices asks the same of the index count.
            int indices = Index(prim, "indices", _accessors.Length, pw);
            if (indices >= 0)
            {
                CheckIndices(indices, vertices, pw);
            }
            else if (vertices % 3 != 0)
            {
                throw new InvalidDataException($"{pw} has {vertices} vertices and no indices, not whole triangles");
            }
        }
    }

    private void CheckAttributes(JsonElement attributes, int vertices, string what)
    {
        if (attributes.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{what} is not an object");
        }
        foreach (JsonProperty attribute in attributes.EnumerateObject())
        {
            // The names are not limited to known ones: whatever attribute is listed must point to
            // an accessor with one element per vertex.
            int accessor = Index(attributes, attribute.Name, _accessors.Length, what, required: true);
            if (_accessors[accessor].Count != vertices)
            {
                throw new InvalidDataException($"{what}.{attribute.Name} has {_accessors[accessor].Count} elements for {vertices} vertices");
            }
        }
    }

    private void CheckIndices(int accessor, int vertices, string what)
    {
        (int view, long offset, int count, int componentType, int components, int stride) = _accessors[accessor];
        // Indices must be single unsigned values of 1, 2 or 4 bytes; signed and float component
        // types are refused.
        if (components != 1 || componentType is not (5121 or 5123 or 5125))
        {
            throw new InvalidDataException($"{what}: the indices (accessors[{accessor}]) are not unsigned whole numbers");
        }
        if (count % 3 != 0)
        {
            throw new InvalidDataException($"{what} has {count} indices, not whole triangles");
        }
        (int buffer, long viewOffset, _, _) = _views[view];
        ReadOnlySpan<byte> data = _buffers[buffer];
        // Both offsets add up: a view at byte 200 and an accessor at 16 within it start at 216.
        // ReadAccessors and ReadViews have shown that the last element ends inside the buffer, so
        // the reads and int casts below hold.
        long at = viewOffset + offset;
        for (int i = 0; i < count; i++, at += stride)
        {
            // Widened to long so that a 4-byte index above int.MaxValue stays positive and fails
            // the comparison. With 24 vertices, 0 to 23 pass.
            long value = componentType switch
            {
                5121 => data[(int)at],
                5123 => BinaryPrimitives.ReadUInt16LittleEndian(data[(int)at..]),
                _ => BinaryPrimitives.ReadUInt32LittleEndian(data[(int)at..]),
            };
            if (value >= vertices)
            {
                throw new InvalidDataException($"{what}: index {i} is {value}, but there are {vertices} vertices");
            }
        }
    }

    private void CheckNodes(int meshes)
    {
        JsonElement[] nodes = List("nodes");
        JsonElement[] skins = List("skins");
        int cameras = List("cameras").Length;
        // Holds each node's parent, with -1 for none, which is also what ends the walk further
        // down.
        var parents = new int[nodes.Length];
        // Written with its namespace because the method named Array in this class hides the type.
        System.Array.Fill(parents, -1);
        for (int i = 0; i < nodes.Length; i++)
        {
            string what = $"nodes[{i}]";
            Index(nodes[i], "mesh", meshes, what);
            Index(nodes[i], "skin", skins.Length, what);
            Index(nodes[i], "camera", cameras, what);
            foreach (int child in Indices(nodes[i], "children", nodes.Length, what))
            {
                // Also catches a child listed twice by the same node, and a node that lists
                // itself. What remains has one parent at most, so the walk below follows a single
                // chain.
                if (parents[child] >= 0 || child == i)
                {
                    throw new InvalidDataException($"nodes[{child}] is the child of more than one node");
                }
                parents[child] = i;
            }
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            // A loop of parents would walk forever when the loader works out where a node is.
            int steps = 0;
            // A chain without a loop has fewer steps than there are nodes. If nodes 0 and 1 are
            // each other's parent, the walk from 0 goes 1, 0, 1 and its third step exceeds 2.
            for (int n = parents[i]; n >= 0; n = parents[n])
            {
                if (++steps > nodes.Length)
                {
                    throw new InvalidDataException($"nodes[{i}] is its own ancestor");
                }
            }
        }
        for (int i = 0; i < skins.Length; i++)
        {
            string what = $"skins[{i}]";
            int joints = Indices(skins[i], "joints", nodes.Length, what).Length;
            Index(skins[i], "skeleton", nodes.Length, what);
            int matrices = Index(skins[i], "inverseBindMatrices", _accessors.Length, what);
            // The matrices are optional. If given they must be 16 floats each, and there may be
            // more of them than joints but not fewer.
            if (matrices >= 0 && (_accessors[matrices].Components != 16 || _accessors[matrices].ComponentType != 5126 || _accessors[matrices].Count < joints))
            {
                throw new InvalidDataException($"{what}: inverseBindMatrices is not one float matrix per joint");
            }
        }
        JsonElement[] scenes = List("scenes");
        for (int i = 0; i < scenes.Length; i++)
        {
            _ = Indices(scenes[i], "nodes", nodes.Length, $"scenes[{i}]");
        }
        Index(_root, "scene", scenes.Length, "the file");
    }

    /// <summary>
    /// Gives the bytes behind a uri, either decoded from the text itself or read from a file that
    /// ContentFile.Resolve has placed inside the content folder.
    /// </summary>
    private byte[] ReadUri(string uri, string what)
    {
        if (uri.StartsWith("data:", StringComparison.Ordinal))
        {
            int comma = uri.IndexOf(',', StringComparison.Ordinal);
            // The part before the comma must end in ";base64":
            // "data:application/octet-stream;base64,AAAA" decodes to three bytes.
            if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"{what}: an embedded \"uri\" must be base64 data");
            }
            try
            {
                return Convert.FromBase64String(uri[(comma + 1)..]);
            }
            catch (FormatException)
            {
                throw new InvalidDataException($"{what}: the embedded data is not valid base64");
            }
        }
        // Names go to Resolve exactly as written and nothing is decoded, so "a%20b.bin" would be
        // looked up under that very name.
        if (uri.Contains('%', StringComparison.Ordinal) || uri.Contains('\\', StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{what}: the uri '{uri}' has an escape; name files plainly");
        }
        string file = ContentFile.Resolve(_contentRoot, _folder, uri, out string problem)
            ?? throw new InvalidDataException($"{what}: {problem}");
        return ModelCheck.ReadBounded(file, what);
    }

    private JsonElement[] List(string name) => List(_root, name, "the file");

    /// <summary>
    /// A list that is absent counts as empty, so an index pointing into it fails in ToIndex because
    /// the count is 0.
    /// </summary>
    private static JsonElement[] List(JsonElement owner, string name, string what) =>
        owner.TryGetProperty(name, out JsonElement list) ? Array(list, $"{what}.{name}") : [];

    private static JsonElement[] Array(JsonElement list, string what)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{what} is not a list");
        }
        JsonElement[] items = [.. list.EnumerateArray()];
        // Lists of objects and lists of index numbers both come through here, so either kind
        // passes.
        if (System.Array.Exists(items, e => e.ValueKind != JsonValueKind.Object && e.ValueKind != JsonValueKind.Number))
        {
            throw new InvalidDataException($"{what} holds something that is neither an object nor a number");
        }
        return items;
    }

    private static int[] Indices(JsonElement owner, string name, int count, string what)
    {
        if (!owner.TryGetProperty(name, out JsonElement list))
        {
            return [];
        }
        JsonElement[] items = Array(list, $"{what}.{name}");
        var result = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            result[i] = ToIndex(items[i], count, $"{what}.{name}[{i}]");
        }
        return result;
    }

    /// <summary>
    /// Returns -1 only when the property is absent and not required. One that is present but out of
    /// range throws even if optional, so callers need only test the sign.
    /// </summary>
    private static int Index(JsonElement owner, string name, int count, string what, bool required = false)
    {
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{what} is not an object");
        }
        if (!owner.TryGetProperty(name, out JsonElement v))
        {
            return required ? throw new InvalidDataException($"{what} has no \"{name}\"") : -1;
        }
        return ToIndex(v, count, $"{what}.{name}");
    }

    /// <summary>
    /// Accepts 0 to count - 1. Fractions such as 1.5 and numbers beyond int are refused as not
    /// whole.
    /// </summary>
    private static int ToIndex(JsonElement v, int count, string what)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            throw new InvalidDataException($"{what} is not a whole number");
        }
        return i >= 0 && i < count ? i : throw new InvalidDataException($"{what} is {i}, but there are {count}");
    }

    /// <summary>
    /// The result lies between min and uint.MaxValue, a ceiling that lets callers add offsets and
    /// lengths in a long without overflow. The fallback is returned as it is, without the range
    /// check.
    /// </summary>
    private static long Whole(JsonElement owner, string name, string what, bool required, long min, long fallback = 0)
    {
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{what} is not an object");
        }
        if (!owner.TryGetProperty(name, out JsonElement v))
        {
            return required ? throw new InvalidDataException($"{what} has no \"{name}\"") : fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < min || n > uint.MaxValue)
        {
            throw new InvalidDataException($"{what}.{name} is not a whole number of at least {min}");
        }
        return n;
    }

    /// <summary>
    /// Null means that the property is absent; a JSON null is present but not a string, so it
    /// throws.
    /// </summary>
    private static string? Text(JsonElement owner, string name, string what)
    {
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{what} is not an object");
        }
        if (!owner.TryGetProperty(name, out JsonElement v))
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new InvalidDataException($"{what}.{name} is not a text");
    }
}
