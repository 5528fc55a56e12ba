using Engine.Core;
using Engine.Input;

namespace Game.Spawner;

/// <summary>Hides the mouse cursor and keeps it in the window; Escape gives it back and takes it again.</summary>
public sealed class VornHideMouse : Component
{
    /// <summary>The cursor is hidden and confined.</summary>
    public bool MouseToggle;

    protected override void OnFirstFrame()
    {
        MouseToggle = true;
        Apply(Host.GetSystem<InputSystem>());
    }

    protected override void OnFrame()
    {
        InputSystem input = Host.GetSystem<InputSystem>();
        if (input.WentDown(Key.Escape))
        {
            MouseToggle = !MouseToggle;
        }
        Apply(input);
    }

    private void Apply(InputSystem input)
    {
        if (MouseToggle)
        {
            // Locked, then confined: the last setting stands, so the hidden cursor stays inside the window.
            input.CursorLock = CursorLock.Locked;
            input.CursorLock = CursorLock.Confined;
            input.CursorVisible = false;
        }
        else
        {
            input.CursorLock = CursorLock.None;
            input.CursorVisible = true;
        }
    }
}
