using Engine.Scenes;

namespace Engine.Core;

public sealed partial class World
{
    /// <summary>The first active object with the name, in creation order, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, ActiveInHierarchy: true } && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag (exact comparison), or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, ActiveInHierarchy: true } && o.Tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every active object with the tag, appended to the caller's list.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, ActiveInHierarchy: true } && o.Tag == tag)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>The first component of the class on an active object, in creation order, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, ActiveInHierarchy: true } && o.GetComponent<T>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of the class on active objects, appended to the caller's list.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is null || !o.IsAlive || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is T t && c.IsAlive)
                {
                    into.Add(t);
                }
            }
        }
    }

    /// <summary>Active root objects over all loaded scenes and the surviving objects, in creation order.</summary>
    public void GetActiveRoots(List<SceneObject> into)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, ActiveInHierarchy: true, Parent: null })
            {
                into.Add(o);
            }
        }
    }

    /// <summary>Every live root object of one scene (active or not), in creation order.</summary>
    public void GetRoots(Scene scene, List<SceneObject> into)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, Parent: null } && ReferenceEquals(o.Scene, scene) && !o.SurvivesSceneLoads)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>Every live root object, whatever its state, in creation order.</summary>
    public void GetAllRoots(List<SceneObject> into)
    {
        foreach (SceneObject? o in _objects)
        {
            if (o is { IsAlive: true, Parent: null })
            {
                into.Add(o);
            }
        }
    }

    /// <summary>Marks an object to survive single-mode scene loads; a child is first made a root, keeping its pose.</summary>
    public void KeepThroughLoads(SceneObject o)
    {
        if (o.Parent is not null)
        {
            o.Transform.SetParent(null, keepWorldPose: true);
        }
        o.SurvivesSceneLoads = true;
        o.SetScene(null);
    }
}
