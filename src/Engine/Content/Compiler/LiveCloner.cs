using System.Collections;
using Engine.Core;
using Engine.Events;

namespace Engine.Content.Compiler;

/// <summary>
/// Copies a live object tree: names, tags, layers, own active flags, local poses and components, with every data
/// member's current value. References into the tree are remapped to the copy; lists, arrays, events and nested
/// records are copied; assets, templates, texts and outside references are shared. Other run-time state starts
/// at the constructor's defaults. Only what content could make counts as a nested record (see
/// <see cref="RecordCopies"/>): loaded assets and engine-owned objects, which need constructor arguments, are
/// shared, never rebuilt.
/// </summary>
internal static class LiveCloner
{
    /// <summary>Builds the copy inside the caller's open world build and returns its root.</summary>
    public static SceneObject Clone(World world, SceneObject original, AssetResolvers? assets)
    {
        var originals = new List<SceneObject>();
        Collect(original, originals);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new SceneObject[originals.Count];
        for (int i = 0; i < originals.Count; i++)
        {
            SceneObject o = originals[i];
            SceneObject c = world.CreateObject(o.Name, o.ActiveSelf);
            c.Tag = o.Tag;
            c.Layer = o.Layer;
            c.IsStatic = o.IsStatic;
            c.Transform.SetLocalPositionAndRotation(o.Transform.LocalPosition, o.Transform.LocalRotation);
            c.Transform.LocalScale = o.Transform.LocalScale;
            if (i > 0)
            {
                c.Transform.SetParent(((SceneObject)map[o.Parent!.Object]).Transform, keepWorldPose: false);
            }
            map[o] = c;
            copies[i] = c;
        }
        var pairs = new List<(Component From, Component To)>();
        for (int i = 0; i < originals.Count; i++)
        {
            foreach (Component from in originals[i].Components)
            {
                if (!from.IsAlive)
                {
                    continue;
                }
                Func<object> make = TypeSchema.For(from.GetType()).Factory
                    ?? throw new InvalidOperationException($"{from.GetType().Name} needs a public parameterless constructor to be cloned.");
                var to = (Component)make();
                to.Enabled = from.Enabled;
                copies[i].AttachComponent(to);
                map[from] = to;
                pairs.Add((from, to));
            }
        }
        var copier = new Copier(map, assets);
        foreach ((Component from, Component to) in pairs)
        {
            foreach (MemberBinding m in TypeSchema.For(from.GetType()).Members)
            {
                object? value = m.Get(from);
                // A property value the new component already has is left alone: setters of commands such as a
                // destination would otherwise start work the original is not doing.
                if (!m.IsProperty || !SameValue(value, m.Get(to)))
                {
                    m.Set(to, copier.Copy(value));
                }
            }
            (to as ILiveCloneFinish)?.FinishClone(from);
        }
        return copies[0];
    }

    private static bool SameValue(object? a, object? b) =>
        ReferenceEquals(a, b) || (a is ValueType or string && Equals(a, b));

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            Collect(o.Transform.GetChild(i).Object, into);
        }
    }

    private sealed class Copier(Dictionary<object, object> map, AssetResolvers? assets)
    {
        public object? Copy(object? v)
        {
            switch (v)
            {
                case null or string or ValueType or Template:
                    return v;
                case SceneObject o:
                    return map.GetValueOrDefault(o, o);
                case Transform t:
                    return map.TryGetValue(t.Object, out object? to) ? ((SceneObject)to).Transform : t;
                case Component c:
                    return map.GetValueOrDefault(c, c);
            }
            if (map.TryGetValue(v, out object? done))
            {
                return done;
            }
            Type type = v.GetType();
            if (assets is not null && assets.IsAsset(type))
            {
                return v;
            }
            if (EventAccess.IsEventType(type))
            {
                return CopyEvent(v, type);
            }
            if (v is Array array)
            {
                var copy = (Array)array.Clone();
                map[v] = copy;
                for (int i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(Copy(array.GetValue(i)), i);
                }
                return copy;
            }
            if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[v] = copy;
                foreach (object? x in list)
                {
                    copy.Add(Copy(x));
                }
                return copy;
            }
            if (DataTypes.IsRecord(type) && RecordCopies.Starter(type) is { } start)
            {
                object copy = start(v);
                map[v] = copy;
                foreach (MemberBinding m in TypeSchema.For(type).Members)
                {
                    m.Set(copy, Copy(m.Get(v)));
                }
                return copy;
            }
            return v;
        }

        private object? CopyEvent(object e, Type type)
        {
            if (TypeSchema.For(type).Factory is not { } make)
            {
                return e;
            }
            object copy = make();
            map[e] = copy;
            List<SceneCall> calls = EventAccess.Calls(copy);
            foreach (SceneCall c in EventAccess.Calls(e))
            {
                calls.Add(new SceneCall
                {
                    Target = (SceneObject?)Copy(c.Target),
                    ComponentType = c.ComponentType,
                    Method = c.Method,
                    Argument = Copy(c.Argument),
                    HasArgument = c.HasArgument,
                    Dynamic = c.Dynamic,
                });
            }
            if (EventAccess.GetLog(e) is { } log)
            {
                EventAccess.SetLog(copy, log);
            }
            return copy;
        }
    }
}
