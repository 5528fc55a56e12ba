namespace Game.Level;

/// <summary>A teleporter; the same behaviour as <see cref="TeleportBr"/> under another name for scenes.</summary>
public sealed class Teleport2 : Teleporter
{
}
