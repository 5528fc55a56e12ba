/*
 * Checks the player's health: damage, death, healing by negative damage and timed regeneration.
 * Start builds a scene with one tagged player and lets the caller configure the component while
 * the scene is being built. The tests call DamagePlayer directly and read its effect at once, then
 * step fixed 0.25 s frames where time has to pass. Death is observed through isDead, the log line
 * and whether the object is alive.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Level;

namespace Game.Tests.Level;

public sealed class PlayerHealthTests
{
    // Frames of 0.25 s: the regeneration timer grows by 0.375 a frame, so a point comes back every third frame.
    private const float Frame = 0.25f;

    private static (GameTestHost Host, PlayerHealth Health) Start(Action<PlayerHealth>? configure = null)
    {
        var h = new GameTestHost();
        PlayerHealth p = null!;
        h.Load("health", (w, _) =>
        {
            SceneObject player = w.CreateObject("player");
            player.Tag = "Player";
            p = player.AddComponent<PlayerHealth>();
            // This runs inside the load callback, so a changed starting health is already in
            // currentHealth when loading returns.
            configure?.Invoke(p);
        });
        return (h, p);
    }

    [Fact]
    public void After_a_hit_at_full_health_one_point_returns_at_once_then_one_per_regeneration_period()
    {
        var (h, p) = Start();
        using (h)
        {
            // The regeneration timer also runs at full health. After these frames it stands at 3 x
            // 0.375 = 1.125, which is why the first frame after the hit returns a point.
            h.Step(3, Frame);
            Assert.Equal(100f, p.currentHealth);
            p.DamagePlayer(30f);
            Assert.Equal(70f, p.currentHealth);
            h.Step(1, Frame);
            Assert.Equal(71f, p.currentHealth);
            var seen = new List<float>();
            for (int i = 0; i < 9; i++)
            {
                h.Step(1, Frame);
                seen.Add(p.currentHealth);
            }
            // From 71 the timer reads 0.375, 0.75 and 1.125, so the third frame gives 72 and the
            // pattern repeats.
            Assert.Equal([71f, 71f, 72f, 72f, 72f, 73f, 73f, 73f, 74f], seen);
        }
    }

    [Theory]
    [InlineData(100f, 0f, true)]
    [InlineData(99.5f, 0.5f, false)]
    [InlineData(150f, -50f, true)]
    public void Health_at_or_below_zero_kills_once(float damage, float left, bool dead)
    {
        var (h, p) = Start();
        using (h)
        {
            p.DamagePlayer(damage);
            Assert.Equal(left, p.currentHealth);
            Assert.Equal(dead, p.isDead);
            // No frame runs before this check, so the death line has to be written inside
            // DamagePlayer itself.
            Assert.Equal(dead ? 1 : 0, h.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Text == "Player has died"));
        }
    }

    [Fact]
    public void After_death_damage_is_ignored_and_health_does_not_regrow()
    {
        var (h, p) = Start();
        using (h)
        {
            p.DamagePlayer(100f);
            p.DamagePlayer(10f);
            // Twenty frames would return six points to a living player, one every third frame.
            h.Step(20, Frame);
            Assert.Equal(0f, p.currentHealth);
            Assert.Equal(1, h.Log.Entries.Count(e => e.Text == "Player has died"));
        }
    }

    [Fact]
    public void Negative_damage_heals_past_100_and_health_above_100_does_not_regrow()
    {
        var (h, p) = Start();
        using (h)
        {
            p.DamagePlayer(-30f);
            Assert.Equal(130f, p.currentHealth);
            h.Step(20, Frame);
            Assert.Equal(130f, p.currentHealth);
        }
    }

    [Fact]
    public void Regeneration_aims_at_100_not_the_starting_health()
    {
        var (h, p) = Start(x => x.startingHealth = 50f);
        using (h)
        {
            Assert.Equal(50f, p.currentHealth);
            // The missing 50 points take 50 x 3 = 150 frames. The 30 spare frames show that
            // regeneration stops at 100.
            h.Step(3 * 60, Frame);
            Assert.Equal(100f, p.currentHealth);
        }
    }

    [Fact]
    public void With_destroy_on_death_the_player_object_goes_at_the_end_of_the_frame_without_the_line()
    {
        var (h, p) = Start(x => x.destroyPlayerOnDeath = true);
        using (h)
        {
            p.DamagePlayer(200f);
            // Destruction waits for the end of the frame, so the object is still alive right after
            // the fatal hit.
            Assert.True(p.Object.IsAlive);
            h.Step();
            Assert.False(p.Object.IsAlive);
            // Destroying the player replaces the usual death path, so neither the flag nor the log
            // line appears.
            Assert.False(p.isDead);
            Assert.False(h.Log.Contains("Player has died"));
        }
    }

    [Fact]
    public void A_paused_game_does_not_regenerate()
    {
        var (h, p) = Start();
        using (h)
        {
            p.DamagePlayer(10f);
            // A zero time scale stops the timer although frames go on; unpaused, 40 frames would
            // bring the health back to 100.
            h.Host.Time.TimeScale = 0f;
            h.Step(40, Frame);
            Assert.Equal(90f, p.currentHealth);
        }
    }
}
