using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>A system to call in a phase, and the profiler section its time goes to.</summary>
internal readonly record struct SystemCall(EngineSystem System, ProfilerSection Section);
