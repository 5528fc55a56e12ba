using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Optional: when the player strays farther than <see cref="threshold"/> from the origin, shifts every root object
/// back by the player's horizontal offset so numbers stay small, and records when it did.
/// </summary>
public sealed class FpkWorldRecenter : Component
{
    /// <summary>Horizontal distance from the origin in metres that triggers a re-centring.</summary>
    public float threshold = 1000f;

    /// <summary>Game time of the last re-centring.</summary>
    public float lastRecenterTime = -100f;

    /// <summary>How many times the world was shifted.</summary>
    public int recenterCount;

    private readonly List<SceneObject> _roots = [];

    protected override void OnFrame()
    {
        Vector3 p = Transform.Position;
        if (p.X * p.X + p.Z * p.Z < threshold * threshold)
        {
            return;
        }
        var shift = new Vector3(-p.X, 0f, -p.Z);
        World.GetAllRoots(_roots);
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].Transform.Position += shift;
        }
        _roots.Clear();
        lastRecenterTime = Time.Now;
        recenterCount++;
    }
}
