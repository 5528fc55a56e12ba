namespace Game.Level;

/// <summary>A teleporter; the same behaviour as <see cref="Teleport2"/> under another name for scenes.</summary>
public sealed class TeleportBr : Teleporter
{
}
