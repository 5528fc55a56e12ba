using Engine.Core;
using Engine.Events;
using Engine.Physics;

namespace Game.Events;

/// <summary>Invokes <see cref="_OnTriggerEnter"/> when a collider whose object has the tag <see cref="Tag"/> enters.</summary>
public sealed class OnEnterTag : Component
{
    /// <summary>Tag the entering object must have (exact comparison).</summary>
    public new string Tag = "Player";

    public SceneEvent _OnTriggerEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tag))
        {
            _OnTriggerEnter.Log ??= Log;
            _OnTriggerEnter.Invoke();
        }
    }
}
