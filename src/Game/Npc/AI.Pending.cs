// TEMPORARY scaffold so the kit's NPC side and the AI behaviour can be written side by side.
// The AI helper replaces every member here with the real one in its own partial file and deletes this file.
using System.Numerics;
using Engine.Routines;

namespace Game.Npc;

public sealed partial class AI
{
    /// <summary>Settles the NPC onto the navigation surface and starts its behaviour (timed routine).</summary>
    public IEnumerator<Wait> SpawnNPC() => throw new NotImplementedException();

    /// <summary>Turns on the spot toward a point for at most <paramref name="turnTimer"/> seconds (timed routine, started by the name "RotateTowards").</summary>
    public IEnumerator<Wait> RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) => throw new NotImplementedException();

    /// <summary>The player's use action: toggles follow and stay; counts rapid uses for the joke.</summary>
    public void CommandNPC() => throw new NotImplementedException();

    /// <summary>Orders the NPC to a place.</summary>
    public void GoToPosition(Vector3 position, bool runToPos) => throw new NotImplementedException();
}
