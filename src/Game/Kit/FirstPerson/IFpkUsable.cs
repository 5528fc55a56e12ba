namespace Game.Kit.FirstPerson;

/// <summary>
/// Something the player can use by pointing the use ray at it and pressing use: a switch, a door, a friendly NPC.
/// The use ray finds it on the struck object or its parents.
/// </summary>
public interface IFpkUsable
{
    /// <summary>Whether it can be used now (the HUD shows the prompt only then).</summary>
    bool CanUse(FpkPlayer player);

    /// <summary>The prompt the HUD shows while the use ray points at it.</summary>
    string UsePrompt { get; }

    /// <summary>Uses it.</summary>
    void Use(FpkPlayer player);
}
