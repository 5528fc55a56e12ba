using Engine.Input;
using Game.Kit.Touch;

namespace Game.Tests.Kit.Touch;

/// <summary>A touch rig with fixed axis values and a set of keys that went down, for driving the touch layer.</summary>
internal sealed class StubTouchRig : ITouchRig
{
    private readonly Dictionary<string, float> _axes = [];

    public bool IsActive { get; set; } = true;

    /// <summary>Keys the rig reports as gone down this frame.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>Gives the rig an axis of that name with a fixed value.</summary>
    public StubTouchRig WithAxis(string name, float value)
    {
        _axes[name] = value;
        return this;
    }

    public bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    public bool KeyWentDown(Key key) => KeysDown.Contains(key);
}
