using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Kit.Npc;

/// <summary>
/// The marks that NPC shots leave on surfaces: one pool per scene of small dark boxes, the oldest reused. Marks on
/// rigid bodies ride along with them; on static geometry they stay in the world.
/// </summary>
public sealed class FpkImpactMarks : Component
{
    /// <summary>Name of the object that holds the scene's pool.</summary>
    public const string PoolName = "NPC Impact Marks";

    /// <summary>Number of marks kept in the world.</summary>
    public int markCount = 48;

    /// <summary>Edge length of a mark in metres.</summary>
    public float markSize = 0.05f;

    private readonly List<SceneObject?> _marks = [];
    private int _next;
    private Material? _material;

    /// <summary>The scene's pool, made on first use.</summary>
    public static FpkImpactMarks For(World world) =>
        world.FindComponent<FpkImpactMarks>() ?? world.CreateObject(PoolName).AddComponent<FpkImpactMarks>();

    /// <summary>Puts the oldest mark on the surface that <paramref name="hit"/> struck.</summary>
    public void Place(in CastHit hit)
    {
        if (_marks.Count == 0)
        {
            _material ??= new Material { Colour = new Vector4(0.08f, 0.08f, 0.08f, 1f) };
            for (int i = 0; i < markCount; i++)
            {
                _marks.Add(MakeMark());
            }
            if (_marks.Count == 0)
            {
                return;
            }
        }
        int k = _next;
        _next = (_next + 1) % _marks.Count;
        SceneObject? m = _marks[k];
        if (m is null || !m.IsAlive || m.IsDestroying)
        {
            // Its last surface was destroyed and took the mark with it.
            m = MakeMark();
            _marks[k] = m;
        }
        m.Transform.SetParent(null);
        Vector3 up = MathF.Abs(hit.Normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        m.Transform.SetPositionAndRotation(hit.Point + hit.Normal * 0.005f, MathEx.LookRotation(-hit.Normal, up));
        m.Transform.LocalScale = new Vector3(markSize, markSize, 0.01f);
        if (hit.Body is not null)
        {
            m.Transform.SetParent(hit.Transform);
        }
        m.SetActive(true);
    }

    private SceneObject MakeMark()
    {
        SceneObject m = World.CreateObject("NPC Hit Mark", active: false);
        m.Transform.LocalScale = new Vector3(markSize, markSize, 0.01f);
        MeshRenderer r = m.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Box;
        r.Material = _material;
        return m;
    }
}
