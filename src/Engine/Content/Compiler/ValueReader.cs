/*
 * Checks an authored JSON value against the type of the member it is meant for and returns a plan
 * that yields the value at build time. Read is the hub: it asks ValueShapes for the shape, handles
 * null, then hands over to a reader for that shape; list items, record fields and call arguments
 * come back into Read. Scalars, vectors, templates and assets are settled while reading, while
 * references are turned into indices by the scope, so ids must be resolvable when Read runs. The
 * Where passed down is narrowed with AtField and AtIndex, so a failure is reported at the nested
 * value that caused it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Maths;

namespace Engine.Content.Compiler;

/// <summary>
/// Turns one authored JSON value into a checked plan for a member of a given type: numbers, booleans, texts,
/// enumerations, vectors, colours, lists and arrays, nested records, references to objects, transforms, components,
/// templates and assets, and scene-wired events.
/// </summary>
internal sealed class ValueReader(ContentLibrary library, IRefScope scope)
{
    /// <summary>
    /// Both boolean plans are shared, so reading a boolean makes no new plan.
    /// </summary>
    private static readonly ConstantPlan True = new(true);
    private static readonly ConstantPlan False = new(false);

    public ValuePlan Read(JsonElement e, Type t, Where w)
    {
        (ValueShape shape, Type inner, bool nullable) = ValueShapes.Of(t);
        // Null is settled before the shape is looked at, so the readers called below never get a
        // JSON null as their own value.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return nullable ? ConstantPlan.Null : throw w.Fail($"expected {Expected(t)}, got null");
        }
        // The null message above names the declared type; from here on the readers compare against
        // the inner type that ValueShapes reported.
        t = inner;
        switch (shape)
        {
            case ValueShape.Boolean:
                return e.ValueKind switch
                {
                    JsonValueKind.True => True,
                    JsonValueKind.False => False,
                    _ => throw w.Fail($"expected a boolean, got {JsonKinds.Describe(e)}"),
                };
            case ValueShape.Text:
                return e.ValueKind == JsonValueKind.String ? new ConstantPlan(e.GetString()) : throw w.Fail($"expected a text, got {JsonKinds.Describe(e)}");
            case ValueShape.Enumeration:
                return new ConstantPlan(ReadEnum(e, t, w));
            case ValueShape.Number:
                return new ConstantPlan(ReadNumber(e, t, w));
            case ValueShape.VectorLike:
                return new ConstantPlan(ReadVectorLike(e, t, w));
            case ValueShape.Reference:
                return ReadReference(e, t, w);
            case ValueShape.Template:
                return ReadTemplate(e, w);
            case ValueShape.Event:
                return ReadEvent(e, t, w);
        }
        // Shapes without a case above arrive here. Assets are asked first, so a type they handle
        // is never taken apart as a list or a record.
        if (library.Assets.Handles(t))
        {
            return new ConstantPlan(library.Assets.Resolve(e, t, w));
        }
        if (CollectionShape.Of(t) is { } list)
        {
            return ReadList(e, list, w);
        }
        if (DataTypes.IsRecord(t))
        {
            return ReadRecord(e, t, w);
        }
        throw w.Fail($"fields of type {t.Name} cannot be set from content");
    }

    /// <summary>
    /// Wording for the null message. bool has to be tested before IsPrimitive, because it is a
    /// primitive too and would be called a number.
    /// </summary>
    private static string Expected(Type t) => t == typeof(bool) ? "a boolean" : t == typeof(string) ? "a text" : t.IsPrimitive ? "a number" : $"a value for {t.Name}";

    /// <summary>
    /// Returns a boxed value of exactly type t. The tests run from the special types to the general
    /// one: what is left at the end is an integer type whose range fits in a long.
    /// </summary>
    private static object ReadNumber(JsonElement e, Type t, Where w)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw w.Fail($"expected a number, got {JsonKinds.Describe(e)}");
        }
        // An int that fails here is not rejected yet. 3000000000 goes on to parse as a long and is
        // then reported as out of range, while 1.5 is reported as not a whole number.
        if (t == typeof(int) && e.TryGetInt32(out int whole))
        {
            return whole;
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            // The number is checked as a double first, so that 1e39 for a float is caught: it is
            // finite as a double but above float.MaxValue, about 3.4e38, and the cast would give
            // infinity.
            if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue))
            {
                throw w.Fail($"the number {e.GetRawText()} is out of range for {t.Name}");
            }
            // Each branch boxes its own type. ReadFloat unboxes the result with a float cast,
            // which would throw on a boxed double.
            return t == typeof(float) ? (float)d : t == typeof(double) ? d : (object)(decimal)d;
        }
        // These must be stopped before ChangeType, which would turn 65 into the character 'A' and
        // has no conversion from long to nint or nuint.
        if (t == typeof(char) || t == typeof(nint) || t == typeof(nuint))
        {
            throw w.Fail($"fields of type {t.Name} cannot be set from content");
        }
        // ulong has its own path because values above long.MaxValue would fail TryGetInt64 below.
        if (t == typeof(ulong))
        {
            return e.TryGetUInt64(out ulong u) ? u : throw w.Fail($"expected a whole number from 0 to {ulong.MaxValue}, got {JsonKinds.Describe(e)}");
        }
        if (!e.TryGetInt64(out long l))
        {
            throw w.Fail($"expected a whole number for {t.Name}, got {JsonKinds.Describe(e)}");
        }
        try
        {
            // ChangeType throws on overflow instead of wrapping, so 300 for a byte or -1 for a
            // uint ends in the range message.
            return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw w.Fail($"the number {l} is out of range for {t.Name}");
        }
    }

    /// <summary>
    /// Accepts a name, matched with its case, or a whole number. A number with a fraction fails
    /// TryGetInt64 and ends in the last message.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type t, Where w)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (EnumNames.TryParse(t, s, ignoreCase: false, out object? v))
            {
                return v!;
            }
            throw w.Fail($"'{s}' is not one of {t.Name}: {string.Join(", ", Enum.GetNames(t))}");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            object v = Enum.ToObject(t, n);
            // A flags enumeration takes a combination that has no name of its own: with 1 and 2
            // declared, 3 is valid although IsDefined says no. Other enumerations must hit a
            // declared value.
            if (flags || Enum.IsDefined(t, v))
            {
                return v;
            }
            throw w.Fail($"{n} is not a value of {t.Name}");
        }
        throw w.Fail($"expected a name of {t.Name} or its number, got {JsonKinds.Describe(e)}");
    }

    /// <summary>Vectors as [x, y, z] or {"x": …}; rotations as Euler degrees [x, y, z] or a quaternion [x, y, z, w]; colours also as "#RRGGBB(AA)".</summary>
    internal static object ReadVectorLike(JsonElement e, Type t, Where w)
    {
        // A plain Vector4 counts as a colour here, so it also takes hex text, the keys r, g, b, a,
        // and three numbers with alpha filled in.
        bool colour = t == typeof(Vector4) || ColourTypes.IsColour(t);
        if (colour && e.ValueKind == JsonValueKind.String)
        {
            Vector4 c = ColourTypes.ParseHex(e.GetString()!) ?? throw w.Fail($"'{e.GetString()}' is not a colour: write \"#RRGGBB\" or \"#RRGGBBAA\"");
            return t == typeof(Vector4) ? c : ColourTypes.Make(t, c);
        }
        // Lists and keyed objects are both flattened to an array of at most 4 floats; from here on
        // only its length decides what is accepted.
        float[] v = ReadFloats(e, t, colour, w);
        if (t == typeof(Vector2))
        {
            return v.Length == 2 ? new Vector2(v[0], v[1]) : throw w.Fail("expected 2 numbers [x, y]");
        }
        if (t == typeof(Vector3))
        {
            return v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw w.Fail("expected 3 numbers [x, y, z]");
        }
        if (t == typeof(Quaternion))
        {
            // The length picks the meaning: 3 values are Euler degrees, 4 are a quaternion. Zero
            // length is tested before Normalize, which would divide by it and give NaN. Other
            // lengths are scaled to 1, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return v.Length switch
            {
                3 => MathEx.FromEuler(v[0], v[1], v[2]),
                4 when new Quaternion(v[0], v[1], v[2], v[3]).Length() == 0f => throw w.Fail("a quaternion [x, y, z, w] must not have zero length"),
                4 => Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])),
                _ => throw w.Fail("expected Euler degrees [x, y, z] or a quaternion [x, y, z, w]"),
            };
        }
        // Three numbers make an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        Vector4 four = v.Length switch
        {
            4 => new Vector4(v[0], v[1], v[2], v[3]),
            3 when colour => new Vector4(v[0], v[1], v[2], 1f),
            _ => throw w.Fail(colour ? "expected a colour [r, g, b] or [r, g, b, a]" : "expected 4 numbers [x, y, z, w]"),
        };
        return t == typeof(Vector4) ? four : ColourTypes.Make(t, four);
    }

    /// <summary>One element of a vector; the element's place is only put into words when it is wrong.</summary>
    private static float ReadFloat(JsonElement x, Where w, int index)
    {
        // The quick path builds no Where for the element. Anything it refuses goes to ReadNumber
        // for the exact message; a negative index means that w already points at the value.
        if (x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out float f) && float.IsFinite(f))
        {
            return f;
        }
        return (float)ReadNumber(x, typeof(float), index < 0 ? w : w.AtIndex(index));
    }

    /// <summary>
    /// Returns as many floats as were written for a list, or as many as the highest key needs for
    /// an object. Whether that count suits the type is decided by ReadVectorLike.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, Type t, bool colour, Where w)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            if (n > 4)
            {
                throw w.Fail($"expected at most 4 numbers for {t.Name}, got {n}");
            }
            var v = new float[n];
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray())
            {
                v[i] = ReadFloat(x, w, i);
                i++;
            }
            return v;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A key's position in this string is its index in the result, so the order of the
            // letters matters.
            string keys = colour ? "rgba" : "xyzw";
            var v = new List<float>(4);
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // Single letters match in either case; longer names get -1 and are refused with
                // the unknown ones.
                int at = p.Name.Length == 1 ? keys.IndexOf(char.ToLowerInvariant(p.Name[0]), StringComparison.Ordinal) : -1;
                if (at < 0)
                {
                    throw w.Fail($"unknown key '{p.Name}' in a {t.Name}: use {string.Join(", ", keys.ToCharArray())}");
                }
                // Keys may come in any order, so the list grows to reach the slot and skipped
                // places are filled: {"z": 3} gives [0, 0, 3]. A repeated key overwrites its slot,
                // so the last one wins.
                while (v.Count <= at)
                {
                    v.Add(colour && v.Count == 3 ? 1f : 0f);
                }
                v[at] = ReadFloat(p.Value, w.AtField(p.Name), -1);
            }
            // Only a Vector3 is filled up with zeros at the end, so {"x": 5} means (5, 0, 0).
            // Other types keep the shorter length.
            if (t == typeof(Vector3) && v.Count < 3)
            {
                v.AddRange(new float[3 - v.Count]);
            }
            return [.. v];
        }
        throw w.Fail($"expected {t.Name} as a list of numbers, got {JsonKinds.Describe(e)}");
    }

    /// <summary>
    /// Turns an id into indices and no object: the plan holds the object's index from the scope
    /// and, for a component, its place on that object.
    /// </summary>
    private RefPlan ReadReference(JsonElement e, Type t, Where w)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out JsonElement idEl))
        {
            throw w.Fail($"expected a reference {{\"ref\": \"id\"}} for {t.Name}, got {JsonKinds.Describe(e)}");
        }
        if (idEl.ValueKind != JsonValueKind.String)
        {
            throw w.Fail($"a reference's \"ref\" must be an object id (a text), got {JsonKinds.Describe(idEl)}");
        }
        string? componentName = null;
        // A second pass over the keys picks up the optional component name and refuses keys that
        // would otherwise be ignored.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.NameEquals("component"))
            {
                componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw w.Fail("a reference's \"component\" must be a class name");
            }
            else if (!p.NameEquals("ref"))
            {
                throw w.Fail($"unknown key '{p.Name}' in a reference");
            }
        }
        string id = idEl.GetString()!;
        int index = scope.Resolve(id, w);
        // An object or its transform needs no component lookup, so a "component" key is refused
        // here instead of being dropped.
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            if (componentName is not null)
            {
                throw w.Fail($"a field of type {t.Name} takes an object, not a component");
            }
            return new RefPlan(index, t == typeof(Transform) ? RefKind.Transform : RefKind.Object);
        }
        // The field's own type is searched for unless the author names a class. A field of a base
        // type can name a derived class this way; the check keeps out a class that could not be
        // assigned.
        Type wanted = t;
        if (componentName is not null)
        {
            wanted = FindComponentType(componentName, w);
            if (!t.IsAssignableFrom(wanted))
            {
                throw w.Fail($"a {wanted.Name} does not fit a field of type {t.Name}");
            }
        }
        // A negative place means that the object has no such component, so a missing one is
        // reported at read time.
        int place = scope.ComponentIndex(index, wanted);
        if (place < 0)
        {
            throw w.Fail($"object '{id}' has no {wanted.Name} component");
        }
        return new RefPlan(index, RefKind.Component, place);
    }

    /// <summary>
    /// Templates and resources are fetched from the library now and become constants; a "ref"
    /// becomes a plan resolved through the scope.
    /// </summary>
    private ValuePlan ReadTemplate(JsonElement e, Where w)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // Only an object with exactly one key and a text value is accepted. Everything
                // else, including an empty object or an unknown key, reaches the shared failure
                // below.
                if (e.GetPropertyCount() != 1 || p.Value.ValueKind != JsonValueKind.String)
                {
                    break;
                }
                if (p.NameEquals("template"))
                {
                    return new ConstantPlan(library.GetTemplate(p.Value.GetString()!, w));
                }
                if (p.NameEquals("resource"))
                {
                    return new ConstantPlan(library.GetResourceTemplate(p.Value.GetString()!, w));
                }
                if (p.NameEquals("ref"))
                {
                    return new RefPlan(scope.Resolve(p.Value.GetString()!, w), RefKind.Template);
                }
            }
        }
        throw w.Fail($"expected {{\"template\": \"name\"}}, {{\"resource\": \"name\"}} or {{\"ref\": \"id\"}}, got {JsonKinds.Describe(e)}");
    }

    private ValuePlan ReadList(JsonElement e, CollectionShape shape, Where w)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw w.Fail($"expected a list of {shape.Element.Name}, got {JsonKinds.Describe(e)}");
        }
        var items = new ValuePlan[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            // Items go through Read with the element type, so lists can nest, and a bad or null
            // item is reported at its own index.
            items[i] = Read(x, shape.Element, w.AtIndex(i));
            i++;
        }
        return shape.IsArray ? new ArrayPlan(shape.Element, items) : shape.MakeList(items);
    }

    /// <summary>
    /// Builds two parallel lists: members[i] receives values[i], in the order of the file. Fields
    /// the author leaves out do not enter the plan.
    /// </summary>
    private RecordPlan ReadRecord(JsonElement e, Type t, Where w)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw w.Fail($"expected an object for {t.Name}, got {JsonKinds.Describe(e)}");
        }
        TypeSchema schema = TypeSchema.For(t);
        // Checked before the fields, so a type that cannot be made is reported first.
        Func<object> factory = schema.Factory ?? throw w.Fail($"{t.Name} cannot be made from content (it needs a public constructor)");
        var members = new List<MemberBinding>();
        var values = new List<ValuePlan>();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // The place is narrowed to the field even for an unknown name, so the message points
            // at the key and not just at the record.
            MemberBinding m = schema.Find(p.Name) ?? throw w.AtField(p.Name).Fail($"unknown field '{p.Name}' on {t.Name}");
            members.Add(m);
            values.Add(Read(p.Value, m.Type, w.AtField(p.Name)));
        }
        return new RecordPlan(factory, [.. members], [.. values]);
    }

    /// <summary>
    /// Checks each call while reading and keeps them in file order. An empty list is valid and
    /// gives an event plan without calls.
    /// </summary>
    private EventPlan ReadEvent(JsonElement e, Type t, Where w)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw w.Fail($"expected a list of calls for a scene event, got {JsonKinds.Describe(e)}");
        }
        Func<object> factory = TypeSchema.For(t).Factory ?? throw w.Fail($"{t.Name} needs a public parameterless constructor");
        // ReadCall treats null here as an event that carries no value, which rules out dynamic
        // calls.
        Type? valueType = EventAccess.ValueTypeOf(t);
        var calls = new CallPlan[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            calls[i] = ReadCall(c, valueType, w.AtIndex(i));
            i++;
        }
        return new EventPlan(factory, calls);
    }

    /// <summary>
    /// Gathers the keys first, since they may come in any order, then finds the receiver and checks
    /// that a method fits one of three forms: the event's value, no argument, or one authored
    /// argument.
    /// </summary>
    private CallPlan ReadCall(JsonElement e, Type? valueType, Where w)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw w.Fail($"expected a call {{\"target\": \"id\", \"call\": \"Method\"}}, got {JsonKinds.Describe(e)}");
        }
        string? target = null;
        string? component = null;
        string? method = null;
        bool dynamic = false;
        // Nullable so that a missing "arg" differs from a written null: "arg": null still counts
        // as an argument and is read against the parameter's type.
        JsonElement? arg = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    target = Text(p.Value, "target", w);
                    break;
                case "component":
                    component = Text(p.Value, "component", w);
                    break;
                case "call":
                    method = Text(p.Value, "call", w);
                    break;
                case "arg":
                    arg = p.Value;
                    break;
                case "dynamic":
                    dynamic = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw w.Fail("a call's \"dynamic\" must be true or false"),
                    };
                    break;
                default:
                    throw w.Fail($"unknown key '{p.Name}' in a call");
            }
        }
        if (target is null || method is null)
        {
            throw w.Fail("a call needs \"target\" and \"call\"");
        }
        int index = scope.Resolve(target, w);
        Type receiver = typeof(SceneObject);
        // With no component, or one of these two names, the method is looked up on the object
        // itself. The receiver type serves the checks here; the plan gets the component name as
        // written.
        if (!string.IsNullOrEmpty(component) && component is not ("SceneObject" or "GameObject"))
        {
            receiver = FindComponentType(component, w);
            if (scope.ComponentIndex(index, receiver) < 0)
            {
                throw w.Fail($"object '{target}' has no {receiver.Name} component");
            }
        }
        // Overloads share a name, so all matches are kept, inherited ones included. Open generic
        // methods are left out because their parameters may have no concrete type to read against.
        MethodInfo[] candidates = [.. receiver.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method && !m.IsGenericMethodDefinition)];
        if (candidates.Length == 0)
        {
            throw w.Fail($"{receiver.Name} has no public method '{method}'");
        }
        var targetPlan = new RefPlan(index, RefKind.Object);
        if (dynamic)
        {
            if (arg is not null)
            {
                throw w.Fail("a dynamic call takes the event's value, not an \"arg\"");
            }
            if (valueType is null)
            {
                throw w.Fail("a dynamic call needs an event that carries a value");
            }
            // The types must be equal, not just convertible: an event carrying an int does not
            // match a method that takes a float or an object.
            if (!candidates.Any(m => m.GetParameters() is [{ } p] && p.ParameterType == valueType))
            {
                throw w.Fail($"{receiver.Name}.{method} takes no {valueType.Name}, so it cannot receive the event's value");
            }
            return new CallPlan(targetPlan, component, method, null, dynamic: true);
        }
        if (arg is null)
        {
            // Optional parameters count too, so a method whose only parameter has a default still
            // needs an "arg".
            return candidates.Any(m => m.GetParameters().Length == 0)
                ? new CallPlan(targetPlan, component, method, null, dynamic: false)
                : throw w.Fail($"{receiver.Name}.{method} needs an \"arg\"");
        }
        ContentException? last = null;
        // The first one-parameter overload whose type can read the argument wins. With "arg": 3,
        // an int and a float overload would both accept it, and the earlier candidate is taken.
        foreach (MethodInfo m in candidates)
        {
            if (m.GetParameters() is not [{ } p])
            {
                continue;
            }
            try
            {
                ValuePlan a = Read(arg.Value, p.ParameterType, w.AtField("arg"));
                return new CallPlan(targetPlan, component, method, a, dynamic: false);
            }
            catch (ContentException x)
            {
                // A content failure only means that this overload does not fit, so the next is
                // tried. The latest one is kept because it says more than a general message; other
                // exceptions pass through.
                last = x;
            }
        }
        // With nothing kept, no overload had exactly one parameter.
        throw last ?? w.Fail($"{receiver.Name}.{method} takes no argument");
    }

    /// <summary>
    /// The failure is placed at the call as a whole, which is why the message has to name the key.
    /// </summary>
    private static string Text(JsonElement e, string key, Where w) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw w.Fail($"a call's \"{key}\" must be a text, got {JsonKinds.Describe(e)}");

    /// <summary>
    /// Gives a type or throws: the problem text from the lookup becomes a failure at the author's
    /// place, so callers need no null check.
    /// </summary>
    internal static Type FindComponentType(string name, Where w)
    {
        if (!ComponentTypes.TryFind(name, out Type? type, out string? problem))
        {
            throw w.Fail(problem!);
        }
        return type!;
    }

    /// <summary>How to make a list-like field: arrays, lists and the list interfaces (which get a list).</summary>
    private sealed record CollectionShape(Type Element, bool IsArray)
    {
        /// <summary>
        /// Null results are stored as well, so a type that is no list is examined only once. The
        /// answer depends on the type alone, so sharing it between readers and threads is sound.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CollectionShape?> Cache = new();

        public static CollectionShape? Of(Type t) => Cache.GetOrAdd(t, Make);

        public ListPlan MakeList(ValuePlan[] items) => new(Element, items);

        private static CollectionShape? Make(Type t)
        {
            if (t.IsArray)
            {
                // Only arrays of one dimension qualify, jagged ones included, since int[][] is an
                // array of int[]. For int[,] the null sends Read on to its record test.
                return t.GetArrayRank() == 1 ? new CollectionShape(t.GetElementType()!, true) : null;
            }
            if (!t.IsGenericType || t.GetGenericArguments().Length != 1)
            {
                return null;
            }
            Type def = t.GetGenericTypeDefinition();
            // Definitions are compared exactly, so a class derived from List<T> or a HashSet<T> is
            // not list-like here. A List<T> can be assigned to each of these interfaces.
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
                || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            {
                return new CollectionShape(t.GetGenericArguments()[0], false);
            }
            return null;
        }
    }
}
