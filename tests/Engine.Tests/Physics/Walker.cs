using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Walks its object's character mover at a constant velocity every frame, as a player's controller would.</summary>
internal sealed class Walker : Component
{
    public Vector3 Velocity { get; set; }

    protected override void OnFrame() => GetComponent<CharacterMover>()!.SimpleMove(Velocity);
}
