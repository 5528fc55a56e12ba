using System.Diagnostics;
using Engine.Core;

namespace Game.Events;

/// <summary>Log and debugger operations for scene-wired events.</summary>
public sealed class DebugEvent : Component
{
    /// <summary>Writes the text as a plain log line.</summary>
    public void debug(string text) => Log.Info(text);

    /// <summary>Breaks into an attached debugger during development; does nothing otherwise.</summary>
    public void debugBreak()
    {
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }
}
