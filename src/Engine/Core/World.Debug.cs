/*
 * Finds debug drawers by scanning the world's objects on each run, rather than through a
 * registered hook list as the frame, physics and GUI hooks do.
 */
using Engine.Diagnostics;

namespace Engine.Core;

public sealed partial class World
{
    /// <summary>Gives every active, enabled component that draws debug shapes its turn; only while the overlay is on.</summary>
    internal void RunDebugDraw(DebugDraw draw)
    {
        foreach (SceneObject? o in _objects)
        {
            // Null slots, left by destroyed objects until compaction, fail this pattern too.
            if (o is not { IsAlive: true, ActiveInHierarchy: true })
            {
                continue;
            }
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                // Live is set before OnEnable, so a component can draw before its OnFirstFrame has
                // run.
                if (c.Live && HookMask.Overrides(c.GetType(), "OnDebugDraw"))
                {
                    // Caught per component, so one failing hook does not stop the rest.
                    try
                    {
                        c.RunDebugDraw(draw);
                    }
                    catch (Exception e)
                    {
                        Host.Log.Exception(e, $"OnDebugDraw of {c}");
                    }
                }
            }
        }
    }
}
