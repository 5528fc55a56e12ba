/*
 * Builds an AnimationControllerAsset from JSON, going inwards from parameters to layers, states,
 * transitions and conditions. Names in the text become indexes: a condition stores its parameter's
 * position and a transition its destination state's. That fixes the order of reading: parameters
 * before layers, and a layer's state names before any of its transitions. A growing "where" text
 * is handed down and put before each message, so an error points at its place in the tree. Content
 * errors leave as InvalidDataException, which AnimationLibrary logs and turns into null.
 */
using System.Text.Json;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// Reads a controller file:
/// <c>{"parameters": [{"name": "show", "type": "bool", "default": false}], "layers": [{"name": "Base",
/// "weight": 1, "defaultState": "Hidden", "states": [{"name": "Hidden", "clip": "PanelHidden", "speed": 1,
/// "behaviours": [{"type": "ClassName", "fields": {"Field": value}}], "transitions": [{"to": "Shown",
/// "conditions": [{"parameter": "show", "mode": "if"}], "exitTime": 0.9, "duration": 0.25}]}],
/// "anyState": [{"to": "...", "conditions": [...], "canTransitionToSelf": false}]}]}</c>.
/// Clips are fetched by name through the given lookup.
/// </summary>
internal static class AnimationControllerReader
{
    /// <summary>
    /// The JsonDocument is disposed when this returns, so the asset must hold converted values only
    /// and never a JsonElement, which would stop working then.
    /// </summary>
    public static AnimationControllerAsset Read(string name, string json, Func<string, AnimationClip?> clips)
    {
        using JsonDocument doc = AnimationClipReader.Parse(json);
        JsonElement root = doc.RootElement;
        string where = $"controller '{name}'";
        AnimationJson.OnlyKnown(root, where, "parameters", "layers");
        var parameters = new List<AnimationParameter>();
        foreach (JsonElement p in AnimationJson.Array(root, "parameters", where))
        {
            // The entry is added only after it has been read, so Count is its own zero-based
            // index: a broken third parameter is reported as "parameter 2".
            parameters.Add(ReadParameter(p, $"{where}, parameter {parameters.Count}"));
        }
        var layers = new List<AnimationLayer>();
        foreach (JsonElement l in AnimationJson.Array(root, "layers", where))
        {
            layers.Add(ReadLayer(l, $"{where}, layer {layers.Count}", parameters, clips));
        }
        // A missing or null "layers" reads as an empty list, so it is refused here too.
        if (layers.Count == 0)
        {
            throw new InvalidDataException($"{where}: a controller needs at least one layer.");
        }
        // Duplicate parameter names surface only here, when the asset builds its name index and
        // throws ArgumentException. It is rethrown as InvalidDataException because that is the one
        // type AnimationLibrary catches while parsing; anything else would escape to its caller.
        try
        {
            return new AnimationControllerAsset(name, [.. parameters], [.. layers]);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
    }

    private static AnimationParameter ReadParameter(JsonElement p, string where)
    {
        AnimationJson.OnlyKnown(p, where, "name", "type", "default");
        string name = AnimationJson.RequiredString(p, "name", where);
        AnimationParameterType type = AnimationJson.Enum<AnimationParameterType>(p, "type", where);
        float value = 0f;
        // A missing or null default leaves the value at 0, which for a bool means false.
        if (p.TryGetProperty("default", out JsonElement d) && d.ValueKind != JsonValueKind.Null)
        {
            // Values of all parameter types are held as a float, so true becomes 1 and false 0.
            // Texts, lists and objects fall through to Number, which refuses them.
            value = d.ValueKind switch
            {
                JsonValueKind.True => 1f,
                JsonValueKind.False => 0f,
                _ => AnimationJson.Number(d, $"{where}: 'default'"),
            };
        }
        return new AnimationParameter(name, type, value);
    }

    private static AnimationLayer ReadLayer(JsonElement l, string where, List<AnimationParameter> parameters, Func<string, AnimationClip?> clips)
    {
        AnimationJson.OnlyKnown(l, where, "name", "weight", "defaultState", "states", "anyState");
        string name = AnimationJson.OptionalString(l, "name", where) ?? "";
        float weight = AnimationJson.Float(l, "weight", 1f, where);
        // Both ends are allowed. NaN, which would slip past these comparisons, cannot arrive
        // because Number accepts only finite values.
        if (weight is < 0f or > 1f)
        {
            throw new InvalidDataException($"{where}: 'weight' must be 0 to 1.");
        }
        // First of two passes over the states. It gathers names only, since a transition may lead
        // to a state listed later: with Hidden at 0 and Shown at 1, Hidden's transition to Shown
        // must resolve to 1 before Shown itself has been read.
        var stateElements = new List<JsonElement>();
        var stateNames = new List<string>();
        foreach (JsonElement s in AnimationJson.Array(l, "states", where))
        {
            AnimationJson.OnlyKnown(s, $"{where}, state {stateNames.Count}", "name", "clip", "speed", "behaviours", "transitions");
            string stateName = AnimationJson.RequiredString(s, "name", $"{where}, state {stateNames.Count}");
            // The comparison is case-sensitive, so "Shown" and "shown" are two states. This check,
            // the one for no states and the one on the default state mirror those in
            // AnimationLayer's constructor, whose ArgumentException would not be converted, as the
            // try block in Read covers only the asset's construction.
            if (stateNames.Contains(stateName))
            {
                throw new InvalidDataException($"{where}: two states are named '{stateName}'.");
            }
            stateNames.Add(stateName);
            stateElements.Add(s);
        }
        if (stateNames.Count == 0)
        {
            throw new InvalidDataException($"{where}: a layer needs at least one state.");
        }
        var states = new AnimationState[stateNames.Count];
        for (int i = 0; i < states.Length; i++)
        {
            // Second pass: the name list is complete and in array order, so an index found in it
            // is also the index into this array.
            states[i] = ReadState(stateElements[i], $"{where}, state '{stateNames[i]}'", stateNames, parameters, clips);
        }
        var any = new List<AnimationTransition>();
        foreach (JsonElement t in AnimationJson.Array(l, "anyState", where))
        {
            AnimationTransition tr = ReadTransition(t, $"{where}, any-state transition {any.Count}", stateNames, parameters, allowSelf: true);
            // Stricter than for a state's own transitions: an exit time alone is not enough here.
            // The transition is not yet in the list, so Count still gives its own index in the
            // message.
            if (tr.Conditions.Length == 0)
            {
                throw new InvalidDataException($"{where}, any-state transition {any.Count}: needs at least one condition.");
            }
            any.Add(tr);
        }
        string? defaultName = AnimationJson.OptionalString(l, "defaultState", where);
        // Without a name the first state is the default. A name that is not found gives −1 and is
        // refused below.
        int defaultState = defaultName is null ? 0 : stateNames.IndexOf(defaultName);
        if (defaultState < 0)
        {
            throw new InvalidDataException($"{where}: default state '{defaultName}' is not one of its states.");
        }
        return new AnimationLayer(name, weight, defaultState, states, [.. any]);
    }

    private static AnimationState ReadState(JsonElement s, string where, List<string> stateNames, List<AnimationParameter> parameters, Func<string, AnimationClip?> clips)
    {
        string name = AnimationJson.RequiredString(s, "name", where);
        AnimationClip? clip = null;
        string? clipName = AnimationJson.OptionalString(s, "clip", where);
        // A state may have no clip; AnimationLayerRuntime then keeps a null binding for it. A clip
        // that is named but cannot be loaded refuses the whole controller.
        if (!string.IsNullOrEmpty(clipName))
        {
            clip = clips(clipName) ?? throw new InvalidDataException($"{where}: clip '{clipName}' could not be loaded.");
        }
        float speed = AnimationJson.Float(s, "speed", 1f, where);
        // Zero is allowed, and a missing speed means 1.
        if (speed < 0f)
        {
            throw new InvalidDataException($"{where}: 'speed' must not be negative.");
        }
        var transitions = new List<AnimationTransition>();
        foreach (JsonElement t in AnimationJson.Array(s, "transitions", where))
        {
            string tw = $"{where}, transition {transitions.Count}";
            AnimationTransition tr = ReadTransition(t, tw, stateNames, parameters, allowSelf: false);
            // With neither a condition nor an exit time, nothing would say when to leave the
            // state. One of them is enough.
            if (tr.Conditions.Length == 0 && tr.ExitTime is null)
            {
                throw new InvalidDataException($"{tw}: needs a condition or an exit time.");
            }
            transitions.Add(tr);
        }
        var behaviours = new List<StateBehaviourDefinition>();
        foreach (JsonElement b in AnimationJson.Array(s, "behaviours", where))
        {
            behaviours.Add(ReadBehaviour(b, $"{where}, behaviour {behaviours.Count}"));
        }
        return new AnimationState(name, clip, speed, [.. transitions], [.. behaviours]);
    }

    /// <summary>
    /// The allowSelf flag decides only whether the key "canTransitionToSelf" is accepted. It does
    /// not stop a state's own transition from naming that same state.
    /// </summary>
    private static AnimationTransition ReadTransition(JsonElement t, string where, List<string> stateNames, List<AnimationParameter> parameters, bool allowSelf)
    {
        if (allowSelf)
        {
            AnimationJson.OnlyKnown(t, where, "to", "conditions", "exitTime", "duration", "canTransitionToSelf");
        }
        else
        {
            AnimationJson.OnlyKnown(t, where, "to", "conditions", "exitTime", "duration");
        }
        string to = AnimationJson.RequiredString(t, "to", where);
        // The search covers this layer's states only, so a transition cannot lead into another
        // layer.
        int destination = stateNames.IndexOf(to);
        if (destination < 0)
        {
            throw new InvalidDataException($"{where}: 'to' names '{to}', which is not a state of this layer.");
        }
        var conditions = new List<AnimationCondition>();
        foreach (JsonElement c in AnimationJson.Array(t, "conditions", where))
        {
            conditions.Add(ReadCondition(c, $"{where}, condition {conditions.Count}", parameters));
        }
        float? exitTime = AnimationJson.OptionalFloat(t, "exitTime", where);
        float duration = AnimationJson.Float(t, "duration", 0f, where);
        // A missing exit time is null, and comparing null with 0 gives false, so it passes. There
        // is no upper limit: an exit time of 1.5 is accepted.
        if (exitTime < 0f || duration < 0f)
        {
            throw new InvalidDataException($"{where}: 'exitTime' and 'duration' must not be negative.");
        }
        // For a state's own transition this is false, because OnlyKnown has already refused the
        // key.
        bool toSelf = AnimationJson.Bool(t, "canTransitionToSelf", false, where);
        return new AnimationTransition(destination, [.. conditions], exitTime, duration, toSelf);
    }

    private static AnimationCondition ReadCondition(JsonElement c, string where, List<AnimationParameter> parameters)
    {
        AnimationJson.OnlyKnown(c, where, "parameter", "mode", "value");
        string name = AnimationJson.RequiredString(c, "parameter", where);
        // The list has the same order as the asset's Parameters array, so this index is valid
        // there. Reordering one without the other would make conditions test the wrong parameter.
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            throw new InvalidDataException($"{where}: parameter '{name}' is not declared.");
        }
        AnimationConditionMode mode = AnimationJson.Enum<AnimationConditionMode>(c, "mode", where);
        AnimationParameterType type = parameters[index].Type;
        // Pairs each mode with the parameter types it can test. For example, "ifNot" on a trigger
        // and "greater" on a bool give false and are refused, while modes not listed by name apply
        // to Int alone.
        bool fits = mode switch
        {
            AnimationConditionMode.If => type is AnimationParameterType.Bool or AnimationParameterType.Trigger,
            AnimationConditionMode.IfNot => type == AnimationParameterType.Bool,
            AnimationConditionMode.Greater or AnimationConditionMode.Less => type is AnimationParameterType.Int or AnimationParameterType.Float,
            _ => type == AnimationParameterType.Int,
        };
        if (!fits)
        {
            throw new InvalidDataException($"{where}: mode '{mode}' does not apply to the {type} parameter '{name}'.");
        }
        // A missing value is stored as 0, also for modes such as "if" that are normally written
        // without one.
        return new AnimationCondition(index, type, mode, AnimationJson.Float(c, "value", 0f, where));
    }

    private static StateBehaviourDefinition ReadBehaviour(JsonElement b, string where)
    {
        AnimationJson.OnlyKnown(b, where, "type", "fields");
        string typeName = AnimationJson.RequiredString(b, "type", where);
        Type type = StateBehaviourTypes.Find(typeName) ?? throw new InvalidDataException($"{where}: no state behaviour class named '{typeName}'.");
        // Holds only the fields the file mentions, so a field left out has no entry rather than a
        // null or zero one.
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (b.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind != JsonValueKind.Null)
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{where}: 'fields' must be an object.");
            }
            foreach (JsonProperty f in fields.EnumerateObject())
            {
                // Looking up by name alone finds public fields, inherited ones included, and is
                // case-sensitive: "speed" does not match a field named Speed.
                Type? fieldType = type.GetField(f.Name)?.FieldType
                    ?? throw new InvalidDataException($"{where}: {type.Name} has no public field '{f.Name}'.");
                // If a field is given twice, the later value replaces the earlier one.
                values[f.Name] = FieldValue(f.Value, fieldType, $"{where}: field '{f.Name}'");
            }
        }
        // An ArgumentException from the definition's constructor is given the location and the
        // type that AnimationLibrary handles.
        try
        {
            return new StateBehaviourDefinition(type, values);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Converts by the field's declared type, not by how the JSON looks, so the boxed result has
    /// the type of the field: 3 becomes an int for an int field and a float for a float field. Null
    /// is accepted for strings only.
    /// </summary>
    private static object? FieldValue(JsonElement v, Type type, string where)
    {
        if (type == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw new InvalidDataException($"{where} must be a text."),
            };
        }
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new InvalidDataException($"{where} must be true or false."),
            };
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for 3000000000, which does not fit an int.
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new InvalidDataException($"{where} must be a whole number.");
        }
        if (type == typeof(float))
        {
            return AnimationJson.Number(v, where);
        }
        if (type.IsEnum)
        {
            // Enum fields take a name in any letter case; a JSON number fails the kind test.
            return v.ValueKind == JsonValueKind.String && EnumNames.TryParse(type, v.GetString(), ignoreCase: true, out object? e)
                ? e
                : throw new InvalidDataException($"{where} must be one of {string.Join(", ", Enum.GetNames(type))}.");
        }
        // The tests above are for exact types, so double, nullable, array and class-typed fields
        // end here.
        throw new InvalidDataException($"{where}: a {type.Name} field cannot be set from controller data.");
    }
}
