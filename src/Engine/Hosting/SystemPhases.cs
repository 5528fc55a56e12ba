using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// For each <see cref="SystemPhase"/>, the attached systems that override it, in <see cref="EngineSystem.Order"/>
/// (ties in attach order), each with its profiler section. Rebuilt whenever a system is attached; a frame keeps the
/// one it started with.
/// </summary>
internal sealed class SystemPhases
{
    private static readonly string[] HookNames =
    [
        nameof(EngineSystem.OnFrameStart),
        nameof(EngineSystem.OnFixedStep),
        nameof(EngineSystem.OnBeforeFrameHooks),
        nameof(EngineSystem.OnAfterRoutines),
        nameof(EngineSystem.OnRender),
        nameof(EngineSystem.OnEndFrame),
    ];

    private static readonly ConcurrentDictionary<(Type, SystemPhase), bool> OverrideCache = new();

    private readonly SystemCall[][] _calls;

    public SystemPhases()
    {
        _calls = new SystemCall[HookNames.Length][];
        Array.Fill(_calls, []);
    }

    /// <summary>The phase lists of <paramref name="ordered"/>; sections come from <paramref name="sectionFor"/>.</summary>
    public SystemPhases(IReadOnlyList<EngineSystem> ordered, Func<EngineSystem, SystemPhase, ProfilerSection> sectionFor)
    {
        _calls = new SystemCall[HookNames.Length][];
        for (int p = 0; p < HookNames.Length; p++)
        {
            var phase = (SystemPhase)p;
            var calls = new List<SystemCall>();
            foreach (EngineSystem s in ordered)
            {
                if (Overrides(s.GetType(), phase))
                {
                    calls.Add(new SystemCall(s, sectionFor(s, phase)));
                }
            }
            _calls[p] = [.. calls];
        }
    }

    public ReadOnlySpan<SystemCall> this[SystemPhase phase] => _calls[(int)phase];

    /// <summary>True when the system's class overrides that phase's hook of <see cref="EngineSystem"/>.</summary>
    public static bool Overrides(Type type, SystemPhase phase) =>
        OverrideCache.GetOrAdd((type, phase), static key =>
        {
            string name = HookNames[(int)key.Item2];
            foreach (MethodInfo m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(EngineSystem)
                    && m.DeclaringType != typeof(EngineSystem))
                {
                    return true;
                }
            }
            return false;
        });
}
