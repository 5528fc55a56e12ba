using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1280 × 720 screen and helpers to build UI trees and move the pointer.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(bool eventSystem = true)
    {
        Host = new HeadlessHost();
        Ui = Host.Host.GetSystem<UiSystem>();
        Input = Host.Host.GetSystem<InputSystem>().Headless!;
        Host.LoadScene("ui", (w, _) =>
        {
            Canvas = w.CreateObject("Canvas").AddComponent<UiCanvas>();
            if (eventSystem)
            {
                w.CreateObject("EventSystem").AddComponent<UiEventSystem>();
            }
        });
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public HeadlessInputBackend Input { get; }

    public UiCanvas Canvas { get; private set; } = null!;

    public World World => Host.World;

    /// <summary>An element with its top-left corner at (x, y) of the parent, of the given size, with an image.</summary>
    public SceneObject Element(string name, SceneObject? parent, float x, float y, float w, float h, bool image = true)
    {
        SceneObject o = World.CreateObject(name, (parent ?? Canvas.Object).Transform);
        UiRect r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        if (image)
        {
            o.AddComponent<UiImage>();
        }
        return o;
    }

    /// <summary>Moves the pointer and runs a frame.</summary>
    public void PointAt(float x, float y)
    {
        Input.MoveTo(new Vector2(x, y));
        Host.Step();
    }

    /// <summary>Presses the left button where the pointer is and runs a frame.</summary>
    public void Press()
    {
        Input.Press(MouseButton.Left);
        Host.Step();
    }

    public void Release()
    {
        Input.Release(MouseButton.Left);
        Host.Step();
    }

    public void ClickAt(float x, float y)
    {
        PointAt(x, y);
        Press();
        Release();
    }

    public void Dispose() => Host.Dispose();
}
