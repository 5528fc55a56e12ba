/*
 * Turns the JSON of one scene or template file into a flat, numbered list of object entries with
 * value plans. Compile parses the bytes and Run drives the passes, which hand work on through
 * shared lists: DeclareObject fills _entries, _ids and _authored, ApplyObject queues component
 * lists, DeclareComponents queues field blocks, and ReadFields turns those into plans. The order
 * must stay, because each pass relies on what the one before it has registered. The first error
 * throws and ends the compile, and one instance serves one file.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>
/// Reads one scene or template file into a <see cref="CompiledUnit"/>: first every object and template instance
/// (so ids are known), then names, poses and parents, then the component classes, then the field values, which may
/// refer to any object of the file.
/// </summary>
internal sealed class UnitCompiler : IRefScope
{
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly string? _templateName;
    /// <summary>
    /// An object's place in this list is its number, which parents, ids and references store, so
    /// entries are only appended and never moved or removed.
    /// </summary>
    private readonly List<ObjectEntry> _entries = [];
    /// <summary>
    /// Holds authored ids and, for a template instance with an id, the paths of its inner objects,
    /// such as "door1/handle". Objects without an id are not in it.
    /// </summary>
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<Authored> _authored = [];
    private readonly List<(JsonElement Json, int Index, Where Where, HashSet<ComponentEntry> Claimed)> _componentLists = [];
    private readonly List<(JsonElement Fields, ComponentEntry Entry, Where Where)> _fieldBlocks = [];
    private readonly ValueReader _values;

    private UnitCompiler(ContentLibrary library, string file, string? templateName)
    {
        _library = library;
        _file = file;
        _templateName = templateName;
        // The reader is handed this compiler, whose Resolve and ComponentIndex answer from
        // _entries and _ids, so values holding references can be read only once those are
        // complete.
        _values = new ValueReader(library, this);
    }

    /// <summary>Reads a file; <paramref name="templateName"/> is null for a scene. Fails with a <see cref="ContentException"/>.</summary>
    public static CompiledUnit Compile(ContentLibrary library, string file, byte[] bytes, string? templateName)
    {
        var where = new Where(file);
        using JsonDocument doc = ContentJson.Parse(bytes, where);
        // The queued JsonElements read from the document's memory, so every pass has to finish
        // before the using statement disposes it.
        return new UnitCompiler(library, file, templateName).Run(doc.RootElement, where);
    }

    public int Resolve(string id, Where where) =>
        _ids.TryGetValue(id, out int index) ? index : throw where.Fail($"dangling reference: no object with id '{id}' in {_file}");

    // Components are only ever added at the end of an object's list, so a place found here stays right in every
    // file that places this one as a template instance.
    public int ComponentIndex(int index, Type type) => _entries[index].Components.FindIndex(c => type.IsAssignableFrom(c.Schema.Type));

    private CompiledUnit Run(JsonElement root, Where where)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw where.Fail($"expected an object with \"objects\", got {JsonKinds.Describe(root)}");
        }
        JsonElement? objects = null;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objects":
                    objects = p.Value;
                    break;
                case "description":
                    break;
                default:
                    throw where.Fail($"unknown key '{p.Name}' (a file has \"objects\" and an optional \"description\")");
            }
        }
        // A missing "objects" key leaves null, which fails this pattern just as a value of the
        // wrong kind does; an empty list passes.
        if (objects is not { ValueKind: JsonValueKind.Array } list)
        {
            throw where.Fail("expected \"objects\": a list of objects");
        }
        int k = 0;
        foreach (JsonElement o in list.EnumerateArray())
        {
            DeclareObject(o, k++, where);
        }
        // Every id of the file is registered by now, so a parent may be an object listed further
        // down.
        foreach (Authored a in _authored)
        {
            ApplyObject(a);
        }
        foreach ((JsonElement json, int index, Where w, HashSet<ComponentEntry> claimed) in _componentLists)
        {
            DeclareComponents(json, index, w, claimed);
        }
        // Comes after all component lists, because a reference to a component is looked up by its
        // place in the target object's list, and that component may be declared later in the file.
        foreach ((JsonElement fields, ComponentEntry entry, Where w) in _fieldBlocks)
        {
            ReadFields(fields, entry, w);
        }
        // Runs before the root search, as objects that are each other's parents would otherwise be
        // reported only as a missing root.
        CheckParents(where);
        int rootIndex = -1;
        if (_templateName is not null)
        {
            rootIndex = FindTemplateRoot(where);
            // A template's root is named after the template (without its folder) unless the file names it; a
            // variant of another template is named after itself, not after the one it builds on.
            Authored? top = _authored.Find(x => x.Index == rootIndex);
            if (top is null || !top.Value.Json.TryGetProperty("name", out _))
            {
                // "props/crate" gives "crate"; without a slash LastIndexOf is −1, so the slice
                // starts at 0 and keeps the whole name.
                _entries[rootIndex].Name = _templateName[(_templateName.LastIndexOf('/') + 1)..];
            }
        }
        foreach (ObjectEntry e in _entries)
        {
            // UnitBuilder uses Name without a null check, so none may stay null. An object with id
            // "lamp" and no name becomes "lamp"; the fourth in the list with neither becomes "#3".
            e.Name ??= e.Id;
        }
        return new CompiledUnit(_file, [.. _entries], _ids, rootIndex);
    }

    private void DeclareObject(JsonElement o, int k, Where fileWhere)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw fileWhere.AtObject("#" + k).Fail($"an object must be a JSON object, got {JsonKinds.Describe(o)}");
        }
        string? id = OptionalText(o, "id", fileWhere.AtObject("#" + k));
        // The label falls back from id to name to position, and serves messages and the entry's
        // Id. Only a real id goes into _ids, so an object known by its label alone cannot be
        // referenced.
        string label = id ?? (o.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "#" + k);
        Where w = fileWhere.AtObject(label);
        // The slash separates the levels of an instance path: an id "a/b" could not be told from
        // the object b inside the instance a.
        if (id is not null && (id.Length == 0 || id.Contains('/', StringComparison.Ordinal)))
        {
            throw w.Fail("an id must be a non-empty text without '/'");
        }
        if (id is not null && _ids.ContainsKey(id))
        {
            throw w.Fail($"the id '{id}' is used twice");
        }
        string? template = OptionalText(o, "template", w);
        int start = _entries.Count;
        int index;
        if (template is not null)
        {
            CompiledUnit unit = _library.InstanceOf(template, w.AtField("template"));
            // Checked before copying, so an instance that is too large fails without its entries
            // being made.
            CheckObjectCount(start + unit.Objects.Length, w);
            string prefix = (id ?? label) + "/";
            foreach (ObjectEntry e in unit.Objects)
            {
                // Each instance gets entries of its own, with numbers moved up by start: if start
                // is 5, inner object 2 becomes 7 and its parent 0 becomes 5.
                _entries.Add(e.CopyShifted(start, prefix));
            }
            index = start + unit.Root;
            // The instance's root drops the prefixed inner id and takes the instance's own, since
            // it stands for the whole instance.
            _entries[index].Id = id ?? label;
            if (id is not null)
            {
                foreach ((string inner, int at) in unit.Ids)
                {
                    // The unit's ids may be paths themselves, so "b/c" inside instance "a" becomes
                    // "a/b/c". If the template's root has an inner id, it is reachable both by
                    // that path and by "a".
                    _ids[id + "/" + inner] = start + at;
                }
            }
        }
        else
        {
            index = start;
            CheckObjectCount(start + 1, w);
            _entries.Add(new ObjectEntry(id ?? label));
        }
        if (id is not null)
        {
            _ids[id] = index;
        }
        // Records the half-open range of entries this object created, which ReadOverrides uses to
        // stay inside the instance.
        _authored.Add(new Authored(o, index, w, template is not null, start, _entries.Count));
    }

    // Templates placing templates multiply: a few small files could otherwise ask for millions of objects.
    private void CheckObjectCount(int count, Where w)
    {
        if (count > ContentLibrary.MaxObjectsPerFile)
        {
            throw w.Fail($"the file would create more than the {ContentLibrary.MaxObjectsPerFile} objects a scene or template may have (at least {count})");
        }
    }

    private void ApplyObject(Authored a)
    {
        ObjectEntry e = _entries[a.Index];
        // Remembers which components this object's list has already used, so naming a class twice
        // reaches two components and not the same one twice.
        HashSet<ComponentEntry> claimed = [];
        foreach (JsonProperty p in a.Json.EnumerateObject())
        {
            Where w = a.Where.AtField(p.Name);
            switch (p.Name)
            {
                case "id" or "template":
                    break;
                case "parent":
                    string parent = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw w.Fail($"expected the parent's id, got {JsonKinds.Describe(p.Value)}");
                    // Changes only the entry at a.Index, which for an instance is its root; inner
                    // objects keep the parents they have in the template.
                    e.Parent = Resolve(parent, w);
                    break;
                case "components":
                    _componentLists.Add((p.Value, a.Index, a.Where, claimed));
                    break;
                case "overrides":
                    if (!a.IsInstance)
                    {
                        throw w.Fail("only a template instance has overrides");
                    }
                    ReadOverrides(p.Value, a, w);
                    break;
                default:
                    if (!ApplyCommon(p, e, w))
                    {
                        throw w.Fail($"unknown key '{p.Name}' on an object");
                    }
                    break;
            }
        }
    }

    /// <summary>"overrides": {"inner id": {name, tag, layer, active, static, position, rotation, scale, components}}.</summary>
    private void ReadOverrides(JsonElement json, Authored a, Where w)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw w.Fail($"expected an object of inner id → changes, got {JsonKinds.Describe(json)}");
        }
        foreach (JsonProperty inner in json.EnumerateObject())
        {
            Where iw = w.AtObject(a.Where.Object + "/" + inner.Name);
            // The range check matters when an instance has no id: its label may be a name equal to
            // another instance's id, and the path would then find an object of that other
            // instance.
            int index = _ids.TryGetValue(a.Where.Object + "/" + inner.Name, out int found) && found >= a.Start && found < a.End
                ? found
                : throw iw.Fail($"dangling reference: the template instance has no object with id '{inner.Name}'");
            if (inner.Value.ValueKind != JsonValueKind.Object)
            {
                throw iw.Fail($"expected an object of changes, got {JsonKinds.Describe(inner.Value)}");
            }
            // Starts empty for each inner object. An override naming the instance's root by its
            // inner id can therefore change a component that the instance's own list has changed
            // too.
            HashSet<ComponentEntry> claimed = [];
            foreach (JsonProperty p in inner.Value.EnumerateObject())
            {
                if (p.NameEquals("components"))
                {
                    _componentLists.Add((p.Value, index, iw, claimed));
                }
                else if (!ApplyCommon(p, _entries[index], iw.AtField(p.Name)))
                {
                    throw iw.AtField(p.Name).Fail($"unknown key '{p.Name}' in an override");
                }
            }
        }
    }

    /// <summary>
    /// Sets one property shared by objects and overrides, and returns false for an unknown key so
    /// that each caller words its own error. Only keys present in the JSON are written, so an
    /// instance keeps the template's values for the rest.
    /// </summary>
    private bool ApplyCommon(JsonProperty p, ObjectEntry e, Where w)
    {
        JsonElement v = p.Value;
        switch (p.Name)
        {
            case "name":
                e.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw w.Fail($"expected a text, got {JsonKinds.Describe(v)}");
                return true;
            case "tag":
                e.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw w.Fail($"expected a text, got {JsonKinds.Describe(v)}");
                if (e.Tag.Length == 0)
                {
                    // Stores the constant itself, because UnitBuilder compares by reference to
                    // decide whether a tag has to be set.
                    e.Tag = SceneObject.Untagged;
                }
                return true;
            case "layer":
                e.Layer = ReadLayer(v, w);
                return true;
            case "active":
                e.Active = ReadBool(v, w);
                return true;
            case "static":
                e.Static = ReadBool(v, w);
                return true;
            case "position":
                e.Position = (Vector3)ValueReader.ReadVectorLike(v, typeof(Vector3), w);
                return true;
            case "rotation":
                e.Rotation = (Quaternion)ValueReader.ReadVectorLike(v, typeof(Quaternion), w);
                return true;
            case "scale":
                // A single number scales all axes alike: 2 gives (2, 2, 2). The cast relies on the
                // reader returning a ConstantPlan for a plain number.
                e.Scale = v.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)((ConstantPlan)_values.Read(v, typeof(float), w)).Value!)
                    : (Vector3)ValueReader.ReadVectorLike(v, typeof(Vector3), w);
                return true;
            default:
                return false;
        }
    }

    private int ReadLayer(JsonElement v, Where w)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt32 also refuses fractions and numbers beyond the int range, so 2.5 gets the
            // same message as 32.
            return v.TryGetInt32(out int n) && n is >= 0 and <= 31 ? n : throw w.Fail($"a layer is 0 to 31, got {v.GetRawText()}");
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!;
            int index = _library.LayerIndex(name, w);
            return index >= 0 ? index : throw w.Fail($"unknown layer '{name}' (known: {string.Join(", ", _library.Layers.ByName.Keys)})");
        }
        throw w.Fail($"expected a layer number or name, got {JsonKinds.Describe(v)}");
    }

    /// <summary>
    /// Strict on purpose of type: 0, "true" and null all fail instead of being converted.
    /// </summary>
    private static bool ReadBool(JsonElement v, Where w) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw w.Fail($"expected a boolean, got {JsonKinds.Describe(v)}"),
    };

    /// <summary>
    /// "components": [{"type": "Door", "enabled": true, "fields": {...}}]. On a template's object a listed class
    /// changes the first of its components of that class not yet changed by this list; otherwise it is added.
    /// </summary>
    private void DeclareComponents(JsonElement json, int index, Where w, HashSet<ComponentEntry> claimed)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw w.AtField("components").Fail($"expected a list of components, got {JsonKinds.Describe(json)}");
        }
        ObjectEntry e = _entries[index];
        int k = 0;
        foreach (JsonElement c in json.EnumerateArray())
        {
            Where cw = w.AtField("components").AtIndex(k++);
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw cw.Fail($"expected a component {{\"type\": \"Class\"}}, got {JsonKinds.Describe(c)}");
            }
            string typeName = OptionalText(c, "type", cw) ?? throw cw.Fail("a component needs \"type\": its class name");
            // Once the class name is known, messages name the component by it and no longer by its
            // place in the list.
            cw = w.AtComponent(typeName);
            Type type = ValueReader.FindComponentType(typeName, cw);
            // The class must match exactly; a subclass does not count here, though it does in
            // ComponentIndex. If a template's object has two Door components and the list names
            // Door three times, the first two change those in order and the third adds a new one.
            ComponentEntry? entry = e.Components.Find(x => x.Schema.Type == type && !claimed.Contains(x));
            if (entry is null)
            {
                TypeSchema schema = TypeSchema.For(type);
                entry = new ComponentEntry(schema, schema.Factory ?? throw cw.Fail($"{type.Name} needs a public parameterless constructor"));
                e.Components.Add(entry);
            }
            // New entries are claimed as well; otherwise a second Door in the same list would
            // change the one just added instead of adding another.
            claimed.Add(entry);
            foreach (JsonProperty p in c.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type":
                        break;
                    case "enabled":
                        // Without this key a component from a template keeps the state it has
                        // there.
                        entry.Enabled = ReadBool(p.Value, cw.AtField("enabled"));
                        break;
                    case "fields":
                        _fieldBlocks.Add((p.Value, entry, cw));
                        break;
                    default:
                        throw cw.Fail($"unknown key '{p.Name}' on a component (use \"type\", \"enabled\" and \"fields\")");
                }
            }
        }
    }

    private void ReadFields(JsonElement fields, ComponentEntry entry, Where w)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw w.Fail($"expected \"fields\": an object of field name → value, got {JsonKinds.Describe(fields)}");
        }
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            Where fw = w.AtField(p.Name);
            MemberBinding m = entry.Schema.Find(p.Name) ?? throw fw.Fail($"unknown field '{p.Name}' on {entry.Schema.Type.Name}");
            // The base is 0 because object numbers resolved here already count from this file's
            // first entry; RefPlan adds the base to the number when it builds.
            entry.SetField(new FieldSet(m, _values.Read(p.Value, m.Type, fw), 0));
        }
    }

    private void CheckParents(Where where)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            int steps = 0;
            for (int p = _entries[i].Parent; p >= 0; p = _entries[p].Parent)
            {
                // The first test catches a loop through object i, the step limit a loop above it.
                // With parents 0→1, 1→2 and 2→1, the walk from 0 never returns to 0, but its
                // fourth step exceeds the three entries and fails.
                if (p == i || ++steps > _entries.Count)
                {
                    throw where.AtObject(_entries[i].Id).AtField("parent").Fail("the object would be its own ancestor");
                }
            }
        }
    }

    private int FindTemplateRoot(Where where)
    {
        int root = -1;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Parent >= 0)
            {
                continue;
            }
            // Inner objects of an instance other than its root have parents, so a second
            // parentless entry means two separate trees.
            if (root >= 0)
            {
                throw where.AtObject(_entries[i].Id).Fail($"a template has one root object, but '{_entries[root].Id}' and '{_entries[i].Id}' both have no parent");
            }
            root = i;
        }
        // Loops were ruled out by CheckParents, so having no root here means the file lists no
        // objects.
        return root >= 0 ? root : throw where.Fail("a template needs one root object");
    }

    /// <summary>
    /// Gives null only when the key is absent; a JSON null counts as a wrong kind and fails.
    /// </summary>
    private static string? OptionalText(JsonElement o, string key, Where w)
    {
        if (!o.TryGetProperty(key, out JsonElement v))
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw w.AtField(key).Fail($"expected a text, got {JsonKinds.Describe(v)}");
    }

    /// <summary>
    /// One object as written in the file. Index is its entry, or the root's for an instance, and
    /// Start to End (exclusive) covers all entries it created; for a plain object that is just
    /// Index.
    /// </summary>
    private readonly record struct Authored(JsonElement Json, int Index, Where Where, bool IsInstance, int Start, int End);
}
