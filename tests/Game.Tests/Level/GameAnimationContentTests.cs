/*
 * Loads every animation file through the library's CheckAll, which must return 0 and log no error,
 * then fetches one controller by name to show that the library can really find its content.
 */
using Engine.Animation;
using Engine.Diagnostics;
using Game.Events;

namespace Game.Tests.Level;

public sealed class GameAnimationContentTests
{
    [Fact]
    public void Every_animation_file_loads_with_the_game_behaviours_at_hand()
    {
        using var h = new GameTestHost();
        // The game's behaviour classes are found among the loaded assemblies.
        _ = typeof(LogicalStateMachineBehaviour);
        Assert.Equal(0, h.Host.GetSystem<AnimationSystem>().Library.CheckAll());
        Assert.False(h.Log.Any(LogLevel.Error), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        Assert.NotNull(h.Host.GetSystem<AnimationSystem>().Library.GetController("level/showcase-beacon"));
    }
}
