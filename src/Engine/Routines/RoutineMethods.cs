/*
 * Resolves a method name to a MethodInfo by reflection, searching the given class and then its
 * base classes. Both lookups cache their answer, a null miss included, so repeated calls with the
 * same key skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Routines;

/// <summary>Finds routine methods and plain methods of component classes by name, cached per class.</summary>
internal static class RoutineMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// The argument count is part of the key, so overloads taking 0 and 1 arguments get separate
    /// entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Routines = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Plain = new();

    public static MethodInfo? Find(Type type, string name, int argCount) =>
        Routines.GetOrAdd((type, name, argCount), static key =>
        {
            // Going level by level with DeclaredOnly lets the most derived match win and also
            // reaches private methods of base classes, which reflection on the derived type leaves
            // out.
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    // Parameter types are not compared: of two overloads with equal counts, the
                    // first one reflection lists is returned.
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3
                        && (typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType) || typeof(IEnumerable<Wait>).IsAssignableFrom(m.ReturnType)))
                    {
                        return m;
                    }
                }
            }
            return null;
        });

    public static MethodInfo? FindPlain(Type type, string name) =>
        Plain.GetOrAdd((type, name), static key =>
        {
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // A method returning a value is passed over, and the search goes on in the base
                // class.
                if (m is not null && m.ReturnType == typeof(void))
                {
                    return m;
                }
            }
            return null;
        });
}
