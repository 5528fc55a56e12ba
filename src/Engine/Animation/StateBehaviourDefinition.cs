/*
 * Checks a behaviour class and its field values once, in the constructor, then makes configured
 * instances on demand. Names are resolved to fields there and misfits throw ArgumentException, so
 * Create only constructs and assigns. Instances share any reference-type value, because Create
 * assigns the same object each time.
 */
using System.Reflection;

namespace Engine.Animation;

/// <summary>A behaviour class and the values of its public fields, from which each controller makes its own instance.</summary>
public sealed class StateBehaviourDefinition
{
    private readonly (FieldInfo Field, object? Value)[] _values;

    public StateBehaviourDefinition(Type type, IReadOnlyDictionary<string, object?>? fieldValues = null)
    {
        // Only a public parameterless constructor counts, which is what Create needs.
        if (!typeof(StateBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.Name} is not a state behaviour class with a parameterless constructor.", nameof(type));
        }
        Type = type;
        var values = new List<(FieldInfo, object?)>();
        if (fieldValues is not null)
        {
            foreach ((string name, object? value) in fieldValues)
            {
                FieldInfo field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw new ArgumentException($"{type.Name} has no public field '{name}'.", nameof(fieldValues));
                // Nothing is converted: a boxed int 1 is refused for a float field. Null is
                // refused for value types, nullable ones included.
                if (value is null ? field.FieldType.IsValueType : !field.FieldType.IsInstanceOfType(value))
                {
                    throw new ArgumentException($"{type.Name}.{name} is a {field.FieldType.Name}; the value does not fit.", nameof(fieldValues));
                }
                values.Add((field, value));
            }
        }
        _values = [.. values];
    }

    public Type Type { get; }

    /// <summary>A new instance with the field values set.</summary>
    public StateBehaviour Create()
    {
        var b = (StateBehaviour)Activator.CreateInstance(Type)!;
        foreach ((FieldInfo field, object? value) in _values)
        {
            // Runs after the constructor, so these values replace those set by field initialisers.
            field.SetValue(b, value);
        }
        return b;
    }
}
