namespace Engine.Core;

/// <summary>
/// The components that get one per-frame hook, in the order they joined. Removal leaves a hole so that a walk in
/// progress stays valid; holes are closed at the end of the frame.
/// </summary>
internal sealed class HookList(HookKind kind)
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.HookSlot(kind) >= 0)
        {
            return;
        }
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        c.SetHookSlot(kind, Count);
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.HookSlot(kind);
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        c.SetHookSlot(kind, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            Component? c = _items[r];
            if (c is null)
            {
                continue;
            }
            c.SetHookSlot(kind, w);
            _items[w++] = c;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
