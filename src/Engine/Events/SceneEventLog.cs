using Engine.Diagnostics;

namespace Engine.Events;

/// <summary>The log used by events that were made in code without one: problems go to the console.</summary>
internal static class SceneEventLog
{
    public static Log Fallback { get; } = CreateFallback();

    private static Log CreateFallback()
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return log;
    }
}
