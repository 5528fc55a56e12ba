using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Quality;

namespace Engine.UI;

/// <summary>
/// Lays out every canvas, routes the pointer, and gives the window what to draw. Before the frame hooks it places
/// every element, finds the topmost raycast target under the pointer and, while an event system exists, sends:
/// pointer exit to each element the pointer left and enter to each it newly entered (the element and its ancestors,
/// once each, so moving between two children of a panel sends the panel nothing); pointer down to the element under
/// the pointer and its ancestors; pointer up to the same elements when that press ends, and a click to the nearest
/// button or toggle among them if the pointer is still over it. A press also sets the focus (an input field, or
/// none) and a held press drags a slider. The draw lists are built at their first read each frame, after every hook.
/// Steady-state frames allocate nothing.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<SceneObject> _pressed = [];
    private readonly List<UiDrawCommand> _draw = [];
    private readonly List<UiDrawCommand> _labels = [];
    private List<SceneObject> _hover = [];
    private List<SceneObject> _newHover = [];
    private bool _pressing;
    private UiNode[] _nodes = new UiNode[256];
    private int _nodeCount;
    private int _enableCounter;
    private long _drawFrame = -1;
    private UiSelectable? _pressedControl;
    private InputSystem? _input;
    private ScreenSystem? _screen;

    /// <summary>After input and screen; its pointer events come before the frame hooks.</summary>
    public override int Order => 100;

    /// <summary>Enabled event-system components; pointer events are sent only while there is one.</summary>
    public int EventSystems { get; internal set; }

    /// <summary>The pointer in screen pixels.</summary>
    public Vector2 PointerPosition => Input.MousePosition;

    /// <summary>The topmost element under the pointer as of the last pointer pass, or null.</summary>
    public SceneObject? PointerTarget => _hover.Count > 0 ? _hover[0] : null;

    /// <summary>The input field that has the focus, or null.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>Elements placed in the last pass.</summary>
    public int ElementCount => _nodeCount;

    /// <summary>The UI to draw this frame, canvases in order, each element before its children.</summary>
    public ReadOnlySpan<UiDrawCommand> DrawCommands
    {
        get
        {
            if (_drawFrame != Host.Time.Frame)
            {
                _drawFrame = Host.Time.Frame;
                BuildDrawList();
            }
            return CollectionsMarshal.AsSpan(_draw);
        }
    }

    /// <summary>This frame's GUI labels, in the order they were called, to draw after the UI.</summary>
    public ReadOnlySpan<UiDrawCommand> GuiLabels => CollectionsMarshal.AsSpan(_labels);

    private InputSystem Input => _input ??= Host.GetSystem<InputSystem>();

    private ScreenSystem Screen => _screen ??= Host.GetSystem<ScreenSystem>();

    /// <summary>Places every element now (the UI system does this itself each frame).</summary>
    public void Layout()
    {
        int width = Screen.Width;
        int height = Screen.Height;
        SortCanvases();
        _nodeCount = 0;
        foreach (UiCanvas canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }
            float scale = canvas.ScaleFor(width, height);
            canvas.Scale = scale;
            var area = new ScreenRect(0f, 0f, width / scale, height / scale);
            Visit(canvas.Object, new UiInherited(-1, area, 1f, true, true, scale), slot: null);
        }
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        canvas.EnableOrder = _enableCounter++;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void AddLabel(in UiDrawCommand label) => _labels.Add(label);

    internal void SetFocus(UiInputField? field)
    {
        if (FocusedField == field)
        {
            return;
        }
        UiInputField? old = FocusedField;
        FocusedField = field;
        old?.SetFocused(false);
        field?.SetFocused(true);
    }

    protected internal override void OnBeforeFrameHooks()
    {
        Layout();
        if (EventSystems > 0)
        {
            RoutePointer(HitTest(Input.MousePosition));
        }
        else if (_hover.Count > 0 || _pressing)
        {
            RoutePointer(-1);
        }
        UiInputField? focused = FocusedField;
        if (focused is not null)
        {
            if (focused.IsActiveAndEnabled && focused.IsInteractable)
            {
                focused.TakeTyping(Input);
            }
            else
            {
                SetFocus(null);
            }
        }
    }

    protected internal override void OnAfterRoutines()
    {
        _labels.Clear();
        Gui.Collector = this;
    }

    protected internal override void OnRender()
    {
        if (Gui.Collector == this)
        {
            Gui.Collector = null;
        }
    }

    /// <summary>
    /// Places <paramref name="o"/> and its active subtree: in the <paramref name="slot"/> its parent's layout gave
    /// it, else by its own rect within the parent's area.
    /// </summary>
    private void Visit(SceneObject o, in UiInherited from, ScreenRect? slot)
    {
        UiRect? rect = null;
        UiGraphic? graphic = null;
        UiSelectable? control = null;
        UiLayout? layout = null;
        UiCanvasGroup? group = null;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsAlive: false }:
                    break;
                case UiRect r:
                    rect ??= r;
                    break;
                case UiGraphic g when g.Enabled:
                    graphic ??= g;
                    break;
                case UiSelectable s:
                    control ??= s;
                    break;
                case UiLayout l when l.Enabled:
                    layout ??= l;
                    break;
                case UiCanvasGroup cg when cg.Enabled:
                    group ??= cg;
                    break;
                default:
                    break;
            }
        }

        ScreenRect units = from.Units;
        if (!from.IsRoot)
        {
            units = Moved(slot ?? rect?.Resolve(units) ?? units, o.Transform, rect?.Pivot ?? new Vector2(0.5f, 0.5f));
        }
        float alpha = from.Alpha;
        bool interactable = from.Interactable;
        bool blocks = from.BlocksRaycasts;
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        float scale = from.Scale;
        ScreenRect pixels = units.Scaled(scale);
        rect?.ScreenRect = pixels;
        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }
        int index = _nodeCount++;
        _nodes[index] = new UiNode
        {
            Object = o,
            Graphic = graphic,
            Pixels = pixels,
            Alpha = alpha,
            Scale = scale,
            BlocksRaycasts = blocks,
            Parent = from.Parent,
        };
        if (control is not null)
        {
            control.GroupInteractable = interactable;
            control.PlaceParts();
            control.UpdateLook();
        }

        var down = new UiInherited(index, units, alpha, interactable, blocks, scale);
        Transform t = o.Transform;
        ScreenRect inner = layout?.Inner(units) ?? default;
        float cursor = 0f;
        int placed = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).Object;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            if (layout is null)
            {
                Visit(child, down, slot: null);
            }
            else
            {
                Vector2 size = child.GetComponent<UiRect>()?.Size ?? Vector2.Zero;
                Visit(child, down, layout.Place(placed++, inner, size, ref cursor));
            }
        }
    }

    /// <summary>Adds the object's local position (x right, y down) and scales about the pivot by its local scale.</summary>
    private static ScreenRect Moved(ScreenRect r, Transform t, Vector2 pivot)
    {
        Vector3 p = t.LocalPosition;
        Vector3 s = t.LocalScale;
        if (p.X == 0f && p.Y == 0f && s.X == 1f && s.Y == 1f)
        {
            return r;
        }
        float px = r.X + (pivot.X * r.Width);
        float py = r.Y + (pivot.Y * r.Height);
        float w = r.Width * s.X;
        float h = r.Height * s.Y;
        return new ScreenRect(px - (pivot.X * w) + p.X, py - (pivot.Y * h) + p.Y, w, h);
    }

    private int HitTest(Vector2 point)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref UiNode n = ref _nodes[i];
            if (n.Graphic is { RaycastTarget: true } && n.BlocksRaycasts && n.Pixels.Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    private void RoutePointer(int hit)
    {
        _newHover.Clear();
        for (int i = hit; i >= 0; i = _nodes[i].Parent)
        {
            _newHover.Add(_nodes[i].Object);
        }
        foreach (SceneObject o in _hover)
        {
            if (!_newHover.Contains(o))
            {
                Send(o, PointerEventKind.Exit);
            }
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            if (!_hover.Contains(_newHover[i]))
            {
                Send(_newHover[i], PointerEventKind.Enter);
            }
        }
        (_hover, _newHover) = (_newHover, _hover);

        if (EventSystems > 0 && Input.WentDown(MouseButton.Left))
        {
            Press(hit);
        }
        else if (_pressedControl is not null && Input.IsHeld(MouseButton.Left))
        {
            _pressedControl.PointerHeld(this);
        }
        if (_pressing && (!Input.IsHeld(MouseButton.Left) || EventSystems == 0))
        {
            Release();
        }
    }

    private void Press(int hit)
    {
        if (hit < 0)
        {
            SetFocus(null);
            return;
        }
        _pressing = true;
        _pressed.Clear();
        _pressed.AddRange(_hover);
        foreach (SceneObject o in _pressed)
        {
            Send(o, PointerEventKind.Down);
        }
        UiSelectable? control = null;
        foreach (SceneObject o in _pressed)
        {
            if (o.IsAlive && o.GetComponent<UiSelectable>() is { } s)
            {
                control = s;
                break;
            }
        }
        SetFocus(control as UiInputField is { IsInteractable: true } field ? field : null);
        if (control is { IsInteractable: true, IsActiveAndEnabled: true })
        {
            _pressedControl = control;
            control.IsPressed = true;
            control.UpdateLook();
            control.PointerPressed(this);
        }
    }

    private void Release()
    {
        _pressing = false;
        foreach (SceneObject o in _pressed)
        {
            if (o.IsAlive)
            {
                Send(o, PointerEventKind.Up);
            }
        }
        _pressed.Clear();
        UiSelectable? control = _pressedControl;
        _pressedControl = null;
        if (control is null)
        {
            return;
        }
        control.IsPressed = false;
        control.UpdateLook();
        if (EventSystems > 0 && control.IsActiveAndEnabled && _hover.Contains(control.Object))
        {
            control.PointerClicked();
        }
    }

    /// <summary>Tells a control on the object about hover, then calls the pointer hook on each live component that has it.</summary>
    private void Send(SceneObject o, PointerEventKind kind)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is UiSelectable s && kind is PointerEventKind.Enter or PointerEventKind.Exit)
            {
                s.IsHovered = kind == PointerEventKind.Enter;
                s.UpdateLook();
            }
            if (!c.Live)
            {
                continue;
            }
            Type type = c.GetType();
            switch (kind)
            {
                case PointerEventKind.Enter when HookMask.Overrides(type, "OnPointerEnter"):
                    o.World.Call(c, static x => x.RunPointerEnter(), "OnPointerEnter");
                    break;
                case PointerEventKind.Exit when HookMask.Overrides(type, "OnPointerExit"):
                    o.World.Call(c, static x => x.RunPointerExit(), "OnPointerExit");
                    break;
                case PointerEventKind.Down when HookMask.Overrides(type, "OnPointerDown"):
                    o.World.Call(c, static x => x.RunPointerDown(), "OnPointerDown");
                    break;
                case PointerEventKind.Up when HookMask.Overrides(type, "OnPointerUp"):
                    o.World.Call(c, static x => x.RunPointerUp(), "OnPointerUp");
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>Canvases by sort order, then the order they were enabled (an insertion sort: no allocation).</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            UiCanvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    private static bool IsNested(UiCanvas canvas)
    {
        for (Transform? t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<UiCanvas>() is { Enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private void BuildDrawList()
    {
        Layout();
        _draw.Clear();
        for (int i = 0; i < _nodeCount; i++)
        {
            ref UiNode n = ref _nodes[i];
            UiGraphic? g = n.Graphic;
            if (g is null)
            {
                continue;
            }
            Vector4 colour = g.Colour * g.Tint;
            colour.W *= n.Alpha;
            if (colour.W <= 0f)
            {
                continue;
            }
            switch (g)
            {
                case UiText text when !string.IsNullOrEmpty(text.Text):
                    _draw.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Text,
                        Rect = n.Pixels,
                        Colour = colour,
                        Text = text.Text,
                        FontSize = text.FontSize * n.Scale,
                        Alignment = text.Alignment,
                        Wrap = text.Wrap,
                    });
                    break;
                case UiImage image:
                    _draw.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = n.Pixels, Colour = colour, Texture = image.Texture });
                    break;
                default:
                    break;
            }
        }
    }
}
