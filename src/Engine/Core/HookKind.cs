namespace Engine.Core;

/// <summary>The per-frame hooks that have dispatch lists of their own.</summary>
internal enum HookKind
{
    Frame,
    PhysicsStep,
    Gui,
}
