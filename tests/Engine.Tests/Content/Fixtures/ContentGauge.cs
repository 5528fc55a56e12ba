/*
 * Gives the binding tests one component to set from JSON and read back. Its methods are targets
 * for scene events: Ping adds 1 to Count, Add adds its argument and Nudge adds 100 to another
 * gauge, so the resulting counts tell which call ran on which object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;

namespace Engine.Tests.Content.Fixtures;

/// <summary>A component with a field of every kind content can set, and operations for scene-wired calls.</summary>
public sealed class ContentGauge : Component
{
    public int Count;
    public float Level;
    public double Precise;
    public long Big;
    public byte Small;
    public bool Flag;
    public string Label = "";
    public GaugeMood Mood;
    public Vector3 Offset;
    public Vector2 Size;
    public Vector4 Tint;
    public TestColour Colour;
    public Quaternion Turn = Quaternion.Identity;
    public int[] Steps = [];
    public List<GaugeLevel> Levels = [];
    public GaugeLevel? Best;
    public GaugeTitle? Title;
    public float? Maybe;
    public SceneEvent<float> OnLevel = new();
    public readonly SceneEvent OnEmpty = new();

    public float Speed { get; set; }

    public SceneEvent<bool> Toggled { get; } = new();

    /// <summary>
    /// The private setter keeps content from setting this; a scene that tries is refused.
    /// </summary>
    public int ReadOnlyCount { get; private set; }

    public SceneObject? Last { get; private set; }

    public void Add(int n) => Count += n;

    public void Rename(string text) => Label = text;

    public void Ping() => Count++;

    public void SetLevel(float value) => Level = value;

    public void Remember(SceneObject o) => Last = o;

    public void Nudge(ContentGauge other) => other.Count += 100;
}
