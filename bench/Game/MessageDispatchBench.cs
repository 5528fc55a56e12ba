/*
 * Builds a headless scene where 1,000 receivers all aim their call at one shared counter object,
 * then times sending "open" through the static message manager. Setup sends that message once
 * before measuring.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Events;
using Engine.Hosting;
using Game.Events;
using static Game.Events.GlobalMessageEventReceiver;

namespace Bench.Game;

/// <summary>One bus dispatch over 1,000 registered receivers of which 100 react to the message.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MessageDispatchBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The instance is static and outlives a host, so it is cleared before the new scene is
        // built and again in the cleanup.
        GlobalMessageEventManager.instance = null;
        _host = new HeadlessHost();
        _host.LoadScene("bus", (w, _) =>
        {
            SceneObject target = w.CreateObject("counter");
            target.AddComponent<BenchCounter>();
            for (int i = 0; i < 1000; i++)
            {
                var r = w.CreateObject("receiver " + i).AddComponent<GlobalMessageEventReceiver>();
                // Indices 0, 10, up to 990 listen for "open", which makes 100; the other 900 get
                // distinct triggers such as "other 7".
                var entry = new MessageEvent { trigger = i % 10 == 0 ? "open" : "other " + i };
                entry._event.Calls.Add(new SceneCall { Target = target, ComponentType = "BenchCounter", Method = "Hit" });
                r.MessageEvents = [entry];
            }
        });
        _host.Step();
        // Bind every call once, as the first message of a level does.
        GlobalMessageEventManager.sendToReceivers("open");
    }

    [Benchmark]
    public void DispatchTo1000Receivers100Matching() => GlobalMessageEventManager.sendToReceivers("open");

    [GlobalCleanup]
    public void Cleanup()
    {
        GlobalMessageEventManager.instance = null;
        _host.Dispose();
    }
}
