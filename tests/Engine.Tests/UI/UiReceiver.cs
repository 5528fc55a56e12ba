/*
 * Turns each call into one line of text in a shared list, so a test can compare which methods ran,
 * with what argument and in what order.
 */
using Engine.Core;

namespace Engine.Tests.UI;

/// <summary>The target of scene-wired calls in the control tests.</summary>
public sealed class UiReceiver : Component
{
    public List<string> Calls { get; } = [];

    public void Note(string what) => Calls.Add(what);

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 0.25 gives "volume 0.25" and
    /// 1 gives "volume 1".
    /// </summary>
    public void Volume(float v) => Calls.Add("volume " + v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

    public void FullScreen(bool on) => Calls.Add("fullscreen " + on);

    public void Named(string text) => Calls.Add("text " + text);

    public void EventMouse(bool forward) => Calls.Add("hover " + forward);
}
