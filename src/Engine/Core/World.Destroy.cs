namespace Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// Marks an object for destruction at the end of the frame. Until then it stays alive and usable; then its
    /// subtree gets disable and destroy hooks, its routines end and references to it test as gone.
    /// </summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || !o.IsAlive || o.IsDestroying)
        {
            return;
        }
        o.IsDestroying = true;
        _pendingDestroyObjects.Add(o);
    }

    /// <summary>Marks one component for destruction at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive || c.IsDestroying)
        {
            return;
        }
        c.IsDestroying = true;
        _pendingDestroyComponents.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame, including those asked for by destroy hooks.</summary>
    internal void FlushDestroyed()
    {
        int ci = 0;
        int oi = 0;
        while (ci < _pendingDestroyComponents.Count || oi < _pendingDestroyObjects.Count)
        {
            for (; ci < _pendingDestroyComponents.Count; ci++)
            {
                Component c = _pendingDestroyComponents[ci];
                if (!c.IsAlive)
                {
                    continue;
                }
                DisableComponent(c);
                Routines.StopAll(c);
                if (c.Created)
                {
                    Call(c, static x => x.RunDestroy(), "OnDestroy");
                }
                c.MarkGone();
                c.Object.RemoveComponent(c);
            }
            for (; oi < _pendingDestroyObjects.Count; oi++)
            {
                DestroyNow(_pendingDestroyObjects[oi]);
            }
        }
        _pendingDestroyComponents.Clear();
        _pendingDestroyObjects.Clear();
    }

    /// <summary>Destroys an object and its subtree at once, with hooks. Used for scene unloads at a frame's end.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }
        if (o.ActiveInHierarchy)
        {
            DeactivateTree(o);
        }
        List<SceneObject> all = RentList();
        CollectAll(o, all);
        foreach (SceneObject x in all)
        {
            List<Component> components = x.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                Routines.StopAll(c);
                if (c.Created && c.IsAlive)
                {
                    Call(c, static y => y.RunDestroy(), "OnDestroy");
                }
            }
        }
        o.Transform.DetachForDestroy();
        foreach (SceneObject x in all)
        {
            List<Component> components = x.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].MarkGone();
            }
            x.MarkGone();
            ForgetObject(x);
        }
        TransformVersion++;
        ReturnList(all);
    }

    /// <summary>Removes an object that never went live (a failed build) without any hook.</summary>
    private void RemoveNow(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }
        o.Transform.DetachForDestroy();
        List<Component> components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].MarkGone();
        }
        o.MarkGone();
        ForgetObject(o);
    }

    private void ForgetObject(SceneObject o)
    {
        if (o.WorldSlot >= 0 && ReferenceEquals(_objects[o.WorldSlot], o))
        {
            _objects[o.WorldSlot] = null;
            o.WorldSlot = -1;
            _objectHoles++;
        }
    }

    /// <summary>End-of-frame housekeeping of the lists that leave holes.</summary>
    internal void Compact()
    {
        FrameHooks.Compact();
        PhysicsStepHooks.Compact();
        GuiHooks.Compact();
        Routines.Compact();
        if (_objectHoles > 256 && _objectHoles * 4 > _objects.Count)
        {
            _objects.RemoveAll(static o => o is null);
            for (int i = 0; i < _objects.Count; i++)
            {
                _objects[i]!.WorldSlot = i;
            }
            _objectHoles = 0;
        }
    }
}
