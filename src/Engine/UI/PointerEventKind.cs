/*
 * Tells apart the pointer entering, leaving, pressing and releasing for UI events.
 */
namespace Engine.UI;

internal enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
}
