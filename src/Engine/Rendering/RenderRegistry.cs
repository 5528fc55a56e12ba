using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The enabled mesh renderers, lights and atmospheres, kept as components enable and disable, so the window draws
/// without searching the scene. Renderers are in no particular order.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    /// <summary>
    /// How many lights the lighting shader takes in a frame: the directional lights first, then the point lights
    /// whose reach comes nearest the camera; the rest are left out of that frame.
    /// </summary>
    public const int MaxLights = 4;

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<Atmosphere> _atmospheres = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The first enabled atmosphere, or null (the window then uses the defaults of a new one).</summary>
    public Atmosphere? Atmosphere => _atmospheres.Count > 0 ? _atmospheres[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistrySlot >= 0)
        {
            return;
        }
        r.RegistrySlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last renderer into the hole: removal costs the same however many renderers there are.
        int last = _renderers.Count - 1;
        MeshRenderer moved = _renderers[last];
        _renderers[slot] = moved;
        moved.RegistrySlot = slot;
        _renderers.RemoveAt(last);
        r.RegistrySlot = -1;
    }

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Atmosphere a)
    {
        if (!_atmospheres.Contains(a))
        {
            _atmospheres.Add(a);
        }
    }

    internal void Remove(Atmosphere a) => _atmospheres.Remove(a);
}
