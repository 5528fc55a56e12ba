using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>Opens one or two doors when any collider enters this object's trigger volume.</summary>
public sealed class DoorManager : Component
{
    public Door? door1;

    public Door? door2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!door1.IsNoneOrGone())
        {
            door1!.OpenDoor();
        }
        if (!door2.IsNoneOrGone())
        {
            door2!.OpenDoor();
        }
    }
}
