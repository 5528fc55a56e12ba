/*
 * Turns hook calls into text lines in whatever Journal is assigned, and lets a test run its own
 * code inside the create and frame hooks.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes every hook it gets into a journal, prefixed with its label.</summary>
public class Probe : Component
{
    /// <summary>
    /// Starts as a journal of its own, so hooks that run before a test assigns another one write
    /// there without failing.
    /// </summary>
    public Journal Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public Action<Probe>? OnCreateDo { get; set; }

    public Action<Probe>? OnFrameDo { get; set; }

    protected override void OnCreate()
    {
        Journal.Add(Label + ".create");
        OnCreateDo?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add(Label + ".enable");

    protected override void OnDisable() => Journal.Add(Label + ".disable");

    protected override void OnFirstFrame() => Journal.Add(Label + ".first");

    protected override void OnFrame()
    {
        // Written before the callback, so anything the callback journals comes after this line.
        Journal.Add(Label + ".frame");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnDestroy() => Journal.Add(Label + ".destroy");
}
