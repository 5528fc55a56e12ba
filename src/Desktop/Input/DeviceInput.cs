using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The keyboard and mouse as the program sees them: raylib's devices, plus keys, buttons and characters that a
/// script injects. A pressed key or button is down for one frame and up in the next; a held one stays down until
/// it is released. Call <see cref="BeginFrame"/> once per frame, after raylib polled the devices and before
/// anything injects or reads.
/// </summary>
internal sealed class DeviceInput
{
    private const int KeyCount = 400;
    private const int ButtonCount = 8;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private readonly List<KeyboardKey> _releaseKeys = [];
    private readonly List<MouseButton> _releaseButtons = [];
    private readonly Queue<int> _chars = new();

    public void BeginFrame()
    {
        ScriptedDelta = Vector2.Zero;
        // A key pressed and let go between two frames is down in neither; raylib's queue of pressed keys still has
        // it, so it counts as down for this one frame.
        Array.Clear(_tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < KeyCount)
            {
                _tapped[k] = true;
            }
        }
        Array.Copy(_keys, _keysBefore, KeyCount);
        Array.Copy(_buttons, _buttonsBefore, ButtonCount);
        foreach (KeyboardKey k in _releaseKeys)
        {
            _keys[(int)k] = false;
        }
        _releaseKeys.Clear();
        foreach (MouseButton b in _releaseButtons)
        {
            _buttons[(int)b] = false;
        }
        _releaseButtons.Clear();
    }

    /// <summary>Down this frame, up the next.</summary>
    public void Press(KeyboardKey key)
    {
        _keys[(int)key] = true;
        _releaseKeys.Add(key);
    }

    public void Hold(KeyboardKey key) => _keys[(int)key] = true;

    public void Release(KeyboardKey key) => _keys[(int)key] = false;

    public void Click(MouseButton button)
    {
        _buttons[(int)button] = true;
        _releaseButtons.Add(button);
    }

    public void HoldButton(MouseButton button) => _buttons[(int)button] = true;

    public void ReleaseButton(MouseButton button) => _buttons[(int)button] = false;

    public void Type(string text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            _chars.Enqueue(r.Value);
        }
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || _tapped[(int)key] || _keys[(int)key];

    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _tapped[(int)key] || (_keys[(int)key] && !_keysBefore[(int)key]);

    public bool IsButtonDown(MouseButton b) => Raylib.IsMouseButtonDown(b) || _buttons[(int)b];

    public Vector2 MousePosition => Raylib.GetMousePosition();

    /// <summary>
    /// Mouse motion of this frame from scripted moves: raylib's own delta ignores a position it was given, but a
    /// scripted move must turn a locked-cursor view as a real one does.
    /// </summary>
    public Vector2 ScriptedDelta { get; private set; }

    public void MoveMouse(Vector2 position)
    {
        ScriptedDelta += position - Raylib.GetMousePosition();
        Raylib.SetMousePosition((int)position.X, (int)position.Y);
    }

    /// <summary>The next typed character (a Unicode code point) of this frame, or 0 when there is none left.</summary>
    public int NextChar()
    {
        int c = Raylib.GetCharPressed();
        if (c != 0)
        {
            return c;
        }
        return _chars.Count > 0 ? _chars.Dequeue() : 0;
    }
}
