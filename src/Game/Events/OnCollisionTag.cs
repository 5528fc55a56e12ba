using Engine.Core;
using Engine.Events;
using Engine.Physics;

namespace Game.Events;

/// <summary>Invokes <see cref="_OnCollisionEnter"/> on a solid contact with an object tagged <see cref="Tag"/>, while <see cref="isEnabled"/>.</summary>
public sealed class OnCollisionTag : Component
{
    /// <summary>Tag the other object must have (exact comparison).</summary>
    public new string Tag = "Player";

    /// <summary>The component reacts.</summary>
    public bool isEnabled = true;

    public SceneEvent _OnCollisionEnter = new();

    protected override void OnCollisionEnter(Collision info)
    {
        if (isEnabled && info.Object.CompareTag(Tag))
        {
            _OnCollisionEnter.Log ??= Log;
            _OnCollisionEnter.Invoke();
        }
    }
}
