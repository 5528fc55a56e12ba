// TEMPORARY scaffold: the kit helper writes the real component.
using System.Numerics;
using Engine.Core;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>The scene's list of NPCs, on the object named "NPC Manager": target search and the move-to command.</summary>
public sealed class FpkNpcRegistry : Component
{
    /// <summary>Registered NPCs in registration order.</summary>
    public List<AI> npcs = [];

    /// <summary>Picks the NPC's target: the player or the nearest hostile NPC within <paramref name="range"/>.</summary>
    public void FindClosestTarget(SceneObject npcObj, AI npc, Vector3 position, float range, int faction) => throw new NotImplementedException();

    /// <summary>Sends every following or ordered friendly NPC to <paramref name="point"/>.</summary>
    public void MoveFriendlies(Vector3 point) => throw new NotImplementedException();
}
