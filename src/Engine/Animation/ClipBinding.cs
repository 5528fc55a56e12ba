namespace Engine.Animation;

/// <summary>
/// One controller's hold on one state's clip: the object (or component) each curve writes, the cached key
/// positions, and the bound event calls. Targets are looked up again each time the state is entered.
/// </summary>
internal sealed class ClipBinding(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;

    /// <summary>Per curve, what it writes and where its keys were last read.</summary>
    public CurveSlot[] Slots { get; } = new CurveSlot[clip.Curves.Length];

    public bool TargetsBound { get; set; }

    /// <summary>Per event: the calls, or null until first fired.</summary>
    public Action[]?[] EventCalls { get; } = new Action[]?[clip.Events.Length];

    /// <summary>Per event: the object's component count when its calls were bound (a change binds again).</summary>
    public int[] EventComponentCounts { get; } = new int[clip.Events.Length];
}
