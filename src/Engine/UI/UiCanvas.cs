using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its rectangle is the screen; sizes inside are canvas units, which
/// are pixels times a uniform scale: with <see cref="ScaleWithScreen"/> the smaller of screen width ÷ reference
/// width and screen height ÷ reference height, so the reference area always fits; otherwise 1. Canvases draw in
/// <see cref="SortOrder"/> (lower first), then the order they were enabled. A canvas inside another canvas's tree is
/// an ordinary element of that tree. The UI works whatever the time scale.
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth = 1280f;

    public float ReferenceHeight = 720f;

    public bool ScaleWithScreen = true;

    public int SortOrder;

    /// <summary>Pixels per canvas unit, as of the UI system's last pass.</summary>
    public float Scale { get; internal set; } = 1f;

    internal int EnableOrder { get; set; }

    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        if (!ScaleWithScreen || ReferenceWidth <= 0f || ReferenceHeight <= 0f || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        return MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
    }

    protected override void OnEnable() => Host.GetSystem<UiSystem>().AddCanvas(this);

    protected override void OnDisable() => Host.GetSystem<UiSystem>().RemoveCanvas(this);
}
