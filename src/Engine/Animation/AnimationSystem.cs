using Engine.Hosting;

namespace Engine.Animation;

/// <summary>
/// Updates every enabled <see cref="AnimationController"/> once per frame, after frame hooks and routines, by the
/// scaled or the unscaled frame time as each one's update mode says, in the order they were enabled. Holds the
/// <see cref="Library"/> of controller and clip assets. The update allocates nothing.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private AnimationController?[] _items = new AnimationController?[64];
    private int _count;
    private int _holes;
    private AnimationLibrary? _library;

    /// <summary>Before positional audio, so that sounds follow objects the animations moved.</summary>
    public override int Order => 100;

    public AnimationLibrary Library => _library ??= new AnimationLibrary(Path.Combine(Host.Options.ContentRoot, "animation"), Host.Log);

    /// <summary>Number of controllers being updated.</summary>
    public int ControllerCount => _count - _holes;

    internal void Register(AnimationController c)
    {
        if (c.SystemSlot >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        c.SystemSlot = _count;
        _items[_count++] = c;
    }

    internal void Unregister(AnimationController c)
    {
        int slot = c.SystemSlot;
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        c.SystemSlot = -1;
        _holes++;
    }

    protected internal override void OnAfterRoutines()
    {
        float game = Host.Time.Delta;
        float real = Host.Time.UnscaledDelta;
        // Controllers enabled during the walk are updated too; those disabled leave holes closed afterwards.
        for (int i = 0; i < _count; i++)
        {
            AnimationController? c = _items[i];
            if (c is null)
            {
                continue;
            }
            try
            {
                c.Advance(c.UpdateMode == AnimationUpdateMode.RealTime ? real : game);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e, $"Animation of '{c.Object.Name}'");
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            AnimationController? c = _items[r];
            if (c is null)
            {
                continue;
            }
            c.SystemSlot = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
