using Engine.Events;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. A press on it gives it the focus; a press anywhere else takes the focus away and ends the
/// edit. While focused, typed characters are added (up to <see cref="CharacterLimit"/> when it is above 0),
/// Backspace removes the last one (repeating while held), Enter submits (<see cref="Submitted"/>, then
/// <see cref="EditEnded"/>) and ends the edit, and Escape ends the edit. Setting <see cref="Text"/> to a different
/// text fires <see cref="ValueChanged"/>, from typing or from code alike (values bound while the object is built from
/// data do not fire); <see cref="SetTextWithoutNotify"/> changes it silently. <see cref="TextDisplay"/> shows the
/// text and <see cref="Placeholder"/> is enabled exactly while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    // Real seconds Backspace is held before it repeats, then between repeats (so a paused game can still edit).
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private float _repeatAt;

    public int CharacterLimit;

    public UiText? TextDisplay;

    public UiGraphic? Placeholder;

    public SceneEvent<string> ValueChanged { get; } = new();

    public SceneEvent<string> EditEnded { get; } = new();

    public SceneEvent<string> Submitted { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
            {
                return;
            }
            _text = value;
            Show();
            if (!IsBeingBuilt)
            {
                ValueChanged.Log ??= Log;
                ValueChanged.Invoke(value);
            }
        }
    }

    public void SetTextWithoutNotify(string text)
    {
        _text = text ?? "";
        Show();
    }

    /// <summary>Gives the field the focus (taking it from any other field).</summary>
    public void Focus()
    {
        if (IsInteractable && !IsFocused)
        {
            Host.GetSystem<UiSystem>().SetFocus(this);
        }
    }

    /// <summary>Takes the focus away and ends the edit; nothing happens when the field has no focus.</summary>
    public void Unfocus()
    {
        if (IsFocused)
        {
            Host.GetSystem<UiSystem>().SetFocus(null);
        }
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        if (!focused)
        {
            EditEnded.Log ??= Log;
            EditEnded.Invoke(_text);
        }
    }

    internal override void PointerPressed(UiSystem ui) => Focus();

    /// <summary>Takes this frame's typing; called by the UI system while the field has the focus.</summary>
    internal void TakeTyping(InputSystem input)
    {
        ReadOnlySpan<char> typed = input.TypedCharacters;
        if (typed.Length > 0)
        {
            Span<char> accepted = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
            int n = 0;
            foreach (char c in typed)
            {
                if (!char.IsControl(c) && (CharacterLimit <= 0 || _text.Length + n < CharacterLimit))
                {
                    accepted[n++] = c;
                }
            }
            if (n > 0)
            {
                Text = string.Concat(_text.AsSpan(), accepted[..n]);
            }
        }
        if (input.IsHeld(Key.Backspace))
        {
            float now = Time.RealNow;
            bool first = input.WentDown(Key.Backspace);
            if (first || now >= _repeatAt)
            {
                _repeatAt = now + (first ? RepeatDelay : RepeatInterval);
                if (_text.Length > 0)
                {
                    Text = _text[..^1];
                }
            }
        }
        if (input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter))
        {
            Submitted.Log ??= Log;
            Submitted.Invoke(_text);
            Unfocus();
        }
        else if (input.WentDown(Key.Escape))
        {
            Unfocus();
        }
    }

    protected override void OnCreate() => Show();

    protected override void OnDisable() => Unfocus();

    private void Show()
    {
        if (TextDisplay is not null)
        {
            TextDisplay.Text = _text;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
