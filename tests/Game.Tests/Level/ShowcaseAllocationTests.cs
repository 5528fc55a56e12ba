using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Events;

namespace Game.Tests.Level;

public sealed class ShowcaseAllocationTests
{
    [Fact]
    public void Steady_showcase_frames_allocate_nothing_while_the_water_runs_and_the_helpers_watch_the_player()
    {
        using var h = new GameTestHost();
        h.Host.GetSystem<PhysicsWorld>();
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<AnimationSystem>();
        h.Host.GetSystem<UiSystem>();
        h.Host.GetSystem<TextureStore>();
        h.Host.GetSystem<ContentSystem>();
        h.Host.Scenes.SetBuildOrder([.. h.Host.Scenes.BuildOrder, "showcase"]);
        Assert.True(h.Host.Scenes.LoadNow("showcase"));
        SceneObject player = h.World.FindWithTag("Player")!;
        // Walk through the doorway (a full door cycle), then stand by the welcome sign with its message shown.
        player.Transform.Position = new Vector3(0f, 0f, -12f);
        h.StepSeconds(7f);
        player.Transform.Position = new Vector3(0f, 0f, -18f);
        h.StepSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(grown == 0, $"{grown} bytes allocated over 600 frames");
    }
}
