using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// A menu of 300 UI elements (canvas, title, panel, and a grid of 99 buttons, each with an image, a label and an
/// icon) laid out and hit-tested once per frame while the pointer moves from button to button, so enter and exit
/// events flow.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private InputSystem _input = null!;
    private HeadlessInputBackend _pointer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Host.GetSystem<UiSystem>();
        _input = _host.Host.GetSystem<InputSystem>();
        _pointer = _input.Headless!;
        _host.LoadScene("menu", (w, _) =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            w.CreateObject("EventSystem").AddComponent<UiEventSystem>();
            w.CreateObject("Title", canvas.Transform).AddComponent<UiText>().Text = "Levels";
            SceneObject panel = w.CreateObject("Panel", canvas.Transform);
            panel.AddComponent<UiRect>().Stretch();
            UiGridLayout grid = panel.AddComponent<UiGridLayout>();
            grid.CellSize = new Vector2(110, 60);
            grid.Spacing = new Vector2(4, 4);
            for (int i = 0; i < 99; i++)
            {
                SceneObject b = w.CreateObject("Button " + i, panel.Transform);
                b.AddComponent<UiRect>();
                b.AddComponent<UiImage>();
                b.AddComponent<UiButton>();
                SceneObject label = w.CreateObject("Label", b.Transform);
                label.AddComponent<UiRect>().Stretch();
                label.AddComponent<UiText>().Text = "Level " + i;
                SceneObject icon = w.CreateObject("Icon", b.Transform);
                UiRect r = icon.AddComponent<UiRect>();
                r.Size = new Vector2(16, 16);
                icon.AddComponent<UiImage>();
            }
        });
        _host.Step(10);
        if (_ui.ElementCount != 300)
        {
            throw new InvalidOperationException($"The menu has {_ui.ElementCount} elements, not 300.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Input read, layout of every element, hit test and pointer events: the UI's part of a frame.</summary>
    [Benchmark]
    public int LayoutAndHitTest()
    {
        _frame++;
        _pointer.MoveTo(new Vector2(20 + (_frame % 11 * 114), 20 + (_frame % 7 * 64)));
        _input.OnFrameStart();
        _ui.OnBeforeFrameHooks();
        return _ui.ElementCount;
    }

    /// <summary>A whole engine frame of that menu, then the draw list the window reads (built by a second pass).</summary>
    [Benchmark]
    public int FrameWithDrawList()
    {
        _frame++;
        _pointer.MoveTo(new Vector2(20 + (_frame % 11 * 114), 20 + (_frame % 7 * 64)));
        _host.Host.RunFrame(HeadlessHost.DefaultFrameSeconds);
        return _ui.DrawCommands.Length;
    }
}
