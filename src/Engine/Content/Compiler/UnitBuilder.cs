using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Content.Compiler;

/// <summary>
/// Builds the objects of a compiled file inside a world build: objects with their names, flags and local poses,
/// then parents, then components, then every field value, so that creation hooks (run when the build ends) see all
/// references set.
/// </summary>
internal static class UnitBuilder
{
    /// <summary>Builds every object of the unit; the caller holds the world build open. Returns the objects by number.</summary>
    public static SceneObject[] Build(World world, CompiledUnit unit, Log log)
    {
        ObjectEntry[] entries = unit.Objects;
        var objects = new SceneObject[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            ObjectEntry e = entries[i];
            SceneObject o = world.CreateObject(e.Name!, e.Active);
            if (!ReferenceEquals(e.Tag, SceneObject.Untagged))
            {
                o.Tag = e.Tag;
            }
            if (e.Layer != 0)
            {
                o.Layer = e.Layer;
            }
            o.IsStatic = e.Static;
            o.Transform.SetLocalPositionAndRotation(e.Position, e.Rotation);
            if (e.Scale != System.Numerics.Vector3.One)
            {
                o.Transform.LocalScale = e.Scale;
            }
            objects[i] = o;
        }
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Parent >= 0)
            {
                objects[i].Transform.SetParent(objects[entries[i].Parent].Transform, keepWorldPose: false);
            }
        }
        for (int i = 0; i < entries.Length; i++)
        {
            foreach (ComponentEntry ce in entries[i].Components)
            {
                Component c = ce.Create();
                if (!ce.Enabled)
                {
                    c.Enabled = false;
                }
                objects[i].AttachComponent(c);
            }
        }
        var ctx = new BuildContext(objects, log);
        for (int i = 0; i < entries.Length; i++)
        {
            List<ComponentEntry> comps = entries[i].Components;
            IReadOnlyList<Component> live = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                List<FieldSet> fields = comps[j].Fields;
                for (int f = 0; f < fields.Count; f++)
                {
                    FieldSet set = fields[f];
                    ctx.Base = set.RefBase;
                    set.Member.Set(live[j], set.Value.Produce(ctx));
                }
            }
        }
        return objects;
    }
}
