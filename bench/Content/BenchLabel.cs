using Engine.Core;

namespace Bench.Content;

/// <summary>A component with a text, a flag and an enumeration.</summary>
public sealed class BenchLabel : Component
{
    public string Text = "";
    public bool Visible;
    public DayOfWeek Day;
}
