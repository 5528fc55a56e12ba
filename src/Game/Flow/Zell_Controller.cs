using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Touch;

namespace Game.Flow;

/// <summary>
/// A simple walker for the pause-menu demo: turns by "Horizontal" and walks its character mover by "Vertical",
/// and stands still while the game is paused (even when the pause keeps the time scale).
/// </summary>
public sealed class Zell_Controller : Component
{
    /// <summary>Walking speed, metres per second at full axis.</summary>
    public float speed = 3f;

    /// <summary>Turning, degrees per frame at full axis.</summary>
    public float rotateSpeed = 3f;

    private CharacterMover? _mover;
    private TouchControls? _touch;

    protected override void OnCreate()
    {
        _mover = GetComponent<CharacterMover>();
        _touch = Host.GetSystem<TouchControls>();
    }

    protected override void OnFrame()
    {
        if (kx_PauseMenu.m_Pause || _touch is null)
        {
            return;
        }
        Transform.TurnAboutUp(_touch.GetAxis("Horizontal") * rotateSpeed);
        Vector3 forward = Transform.Forward;
        _mover?.SimpleMove(forward * speed * _touch.GetAxis("Vertical"));
    }
}
