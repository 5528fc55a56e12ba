namespace Game.Kit.FirstPerson;

/// <summary>
/// The look sensitivity of the whole run: it keeps its value across scene loads, starts at <see cref="Start"/> and
/// is never stored. Menus write it; the rig's mouse look scales its own turn factor by it.
/// </summary>
public static class FpkLookSensitivity
{
    /// <summary>The sensitivity when the program starts; at it the rig turns by its own factor.</summary>
    public const float Start = 5f;

    /// <summary>The sensitivity in force.</summary>
    public static float Value { get; set; } = Start;
}
