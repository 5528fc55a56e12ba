using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Game.Npc;

namespace Game.Tests.Flow;

/// <summary>
/// The long run, on demand only (SOAK_TEST=1; SOAK_MINUTES shortens or lengthens it): simulated minutes in the
/// headless host cycling through every scene of the build order with a scripted player walking, turning, jumping
/// and shooting, so NPCs find, chase and fight it. Each scene's objects and routines must stay near their first
/// visit's, managed memory within 16 MB of the first two cycles' peak and start, and nothing may log an error.
/// </summary>
public sealed class SoakTests
{
    private const float FrameSeconds = 1f / 30f;
    private const float SecondsPerScene = 20f;
    private const long MemoryMargin = 16L << 20;

    [Fact]
    public void Cycling_through_every_level_for_half_an_hour_stays_bounded_and_logs_no_error()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("SOAK_TEST") == "1", "The soak test runs on demand: SOAK_TEST=1.");
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("SOAK_MINUTES"), CultureInfo.InvariantCulture, out float m) ? m : 30f;
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        string[] scenes = [.. h.Host.Scenes.BuildOrder];
        int framesPerScene = (int)(SecondsPerScene / FrameSeconds);
        int totalFrames = (int)(minutes * 60f / FrameSeconds);
        var firstCycle = new Dictionary<string, (int Objects, int Routines)>();
        long peakMemory = 0;
        long startMemory = 0;
        var report = new List<string>();
        int frame = 0;
        int fights = 0;
        var npcs = new List<AI>();
        for (int cycle = 0; frame < totalFrames; cycle++)
        {
            foreach (string scene in scenes)
            {
                if (frame >= totalFrames)
                {
                    break;
                }
                Assert.True(h.Host.Scenes.LoadNow(scene), h.LogText);
                int fighting = 0;
                for (int f = 0; f < framesPerScene && frame < totalFrames; f++, frame++)
                {
                    Play(h.Input, f);
                    h.Step(1, FrameSeconds);
                    if (f % 30 == 0)
                    {
                        fighting += Fighting(h, npcs);
                    }
                }
                fights += fighting;
                npcs.Clear();
                ReleaseAll(h.Input);
                int objects = h.World.ObjectCount;
                int routines = h.World.Routines.ActiveCount;
                if (cycle == 0)
                {
                    firstCycle[scene] = (objects, routines);
                }
                else if (firstCycle.TryGetValue(scene, out var first))
                {
                    Assert.True(objects <= (first.Objects * 1.25) + 50, $"{scene}, cycle {cycle}: {objects} objects, {first.Objects} the first time");
                    Assert.True(routines <= (first.Routines * 1.25) + 20, $"{scene}, cycle {cycle}: {routines} routines, {first.Routines} the first time");
                }
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                report.Add($"cycle {cycle} {scene}: {objects} objects, {routines} routines, {memory / 1048576.0:F1} MB managed, {fighting} NPC-seconds fighting");
                // The first two cycles fill the caches and set the peak; a large level's data may outlive it by a
                // scene. After that nothing may grow.
                if (cycle < 2)
                {
                    peakMemory = Math.Max(peakMemory, memory);
                }
                else
                {
                    Assert.True(memory <= peakMemory + MemoryMargin, $"{scene}, cycle {cycle}: {memory} bytes managed, peak {peakMemory} in the first two cycles");
                }
                if (scene == scenes[0])
                {
                    startMemory = cycle == 1 ? memory : startMemory;
                    Assert.True(cycle < 2 || memory <= startMemory + MemoryMargin, $"cycle {cycle} started with {memory} bytes managed, the second with {startMemory}");
                }
                Assert.False(h.Log.Any(LogLevel.Error), $"{scene}, cycle {cycle}: {h.LogText}");
            }
            report.Add($"cycle {cycle} ended at {frame * FrameSeconds / 60f:F1} simulated minutes");
        }
        report.Add($"{h.Log.Count(LogLevel.Warning)} warnings, {h.Log.Count(LogLevel.Error)} errors, {fights} NPC-seconds fighting");
        Assert.True(minutes < 10f || fights > 0, "no NPC ever fought");
        TestContext.Current.TestOutputHelper?.WriteLine(string.Join("\n", report));
        Assert.False(h.Log.Any(LogLevel.Error), h.LogText);
    }

    /// <summary>An eight-second round: forward while turning right, a jump and shots, a strafe firing, back while turning left.</summary>
    private static void Play(HeadlessInputBackend input, int frame)
    {
        float t = frame * FrameSeconds % 8f;
        Set(input, Key.W, t < 3f);
        Set(input, Key.Space, t is >= 3f and < 3.1f);
        Set(input, Key.D, t is >= 4f and < 6f);
        Set(input, Key.S, t >= 6f);
        if (t is >= 3f and < 6f)
        {
            input.Press(MouseButton.Left);
        }
        else
        {
            input.Release(MouseButton.Left);
        }
        input.MoveBy(new Vector2(t < 3f ? 4f : t >= 6f ? -5f : 0f, 0f));
    }

    private static void Set(HeadlessInputBackend input, Key key, bool down)
    {
        if (down)
        {
            input.Press(key);
        }
        else
        {
            input.Release(key);
        }
    }

    /// <summary>How many NPCs are engaged in a fight: aiming, shooting or hunting.</summary>
    private static int Fighting(FlowHost h, List<AI> npcs)
    {
        h.World.FindComponents(npcs);
        return npcs.Count(n => n.Activity is NpcActivity.Aiming or NpcActivity.Shooting or NpcActivity.Hunting);
    }

    private static void ReleaseAll(HeadlessInputBackend input)
    {
        foreach (Key key in new[] { Key.W, Key.S, Key.D, Key.Space })
        {
            input.Release(key);
        }
        input.Release(MouseButton.Left);
    }
}
