using Engine.Core;
using Engine.Events;

namespace Game.Kit.FirstPerson;

/// <summary>A usable object for level designers: using it runs its scene-wired calls.</summary>
public sealed class FpkUseEvent : Component, IFpkUsable
{
    /// <summary>The prompt shown while the player points at it.</summary>
    public string prompt = "Use";

    /// <summary>Only the first use counts.</summary>
    public bool once;

    /// <summary>Runs when the player uses it.</summary>
    public SceneEvent onUse = new();

    /// <summary>How many times it has been used.</summary>
    public int uses;

    /// <inheritdoc/>
    public string UsePrompt => prompt;

    /// <inheritdoc/>
    public bool CanUse(FpkPlayer player) => IsActiveAndEnabled && !(once && uses > 0);

    /// <inheritdoc/>
    public void Use(FpkPlayer player)
    {
        uses++;
        onUse.Invoke();
    }
}
