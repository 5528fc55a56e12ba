/*
 * Checks ValueTween, which calls methods by name on an object's components, and the Easing curves
 * behind it. Start gives each test a host and a target with two TweenProbe components, whose
 * recorded calls and values are compared after steps of 0.25 s. The tests cover callback order,
 * missing names, pausing, overlapping tweens and a target that is deactivated or destroyed. Start
 * returns the host undisposed, so the caller must wrap it in using.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Kit.Tween;

namespace Game.Tests.Kit;

public sealed class ValueTweenTests
{
    private static (GameTestHost Host, SceneObject Target) Start()
    {
        var h = new GameTestHost();
        SceneObject o = null!;
        h.Load("tween", (w, _) =>
        {
            o = w.CreateObject("target");
            o.AddComponent<TweenProbe>();
            // The second probe shows that every component gets the calls, not just the first one
            // found.
            o.AddComponent<TweenProbe>();
        });
        return (h, o);
    }

    [Fact]
    public void Every_component_gets_start_then_eased_updates_then_exactly_the_end_value_then_end()
    {
        var (h, o) = Start();
        using (h)
        {
            ValueTween.Start(o, TweenEase.Linear, 0f, 2f, 1f, 0f, "Begin", "Step", "Done");
            h.Step(5, 0.25f);
            var probes = new List<TweenProbe>();
            o.GetComponents(probes);
            Assert.Equal(2, probes.Count);
            foreach (TweenProbe p in probes)
            {
                // A 1 s tween takes four steps of 0.25 s, each adding 0.5 on the way from 0 to 2.
                // The start value is not reported, and the fifth step must add nothing after Done.
                Assert.Equal(["Begin", "Step", "Step", "Step", "Step", "Done"], p.Calls);
                Assert.Equal([0.5f, 1f, 1.5f, 2f], p.Values);
            }
            Assert.Equal(0, h.Host.GetSystem<TweenSystem>().RunningCount);
        }
    }

    [Fact]
    public void Names_without_a_receiving_method_are_ignored_silently()
    {
        var (h, o) = Start();
        using (h)
        {
            // TweenProbe has no StartOpen or EndClose, so those names are skipped. Hidden is
            // private but is still called, and it stores the negated value.
            ValueTween.Start(o, TweenEase.CubicOut, 1f, 0f, 0.5f, 0f, "StartOpen", "Hidden", "EndClose");
            h.Step(4, 0.25f);
            TweenProbe p = o.GetComponent<TweenProbe>()!;
            Assert.Empty(p.Calls);
            Assert.Equal(-0f, p.Values[^1]);
            Assert.Empty(h.Log.Entries);
        }
    }

    [Fact]
    public void Progress_is_real_time_and_goes_on_while_paused_but_the_delay_is_game_time()
    {
        var (h, o) = Start();
        using (h)
        {
            // At time scale 0 the first tween, having no delay, still finishes in two steps. The
            // second never gets past its 0.5 s delay, so Begin is missing from the calls.
            h.Host.Time.TimeScale = 0f;
            ValueTween.Start(o, TweenEase.Linear, 0f, 1f, 0.5f, 0f, null, "Step", "Done");
            ValueTween.Start(o, TweenEase.Linear, 10f, 20f, 0.5f, 0.5f, "Begin", null, null);
            h.Step(8, 0.25f);
            TweenProbe p = o.GetComponent<TweenProbe>()!;
            Assert.Equal(["Step", "Step", "Done"], p.Calls);
            h.Host.Time.TimeScale = 1f;
            // Two steps of 0.25 s use up the 0.5 s delay now that game time runs again.
            h.Step(2, 0.25f);
            Assert.Equal("Begin", p.Calls[^1]);
        }
    }

    [Fact]
    public void Tweens_on_one_object_run_side_by_side()
    {
        var (h, o) = Start();
        using (h)
        {
            ValueTween.Start(o, TweenEase.Linear, 0f, 1f, 0.5f, 0f, null, "Step", null);
            h.Step(1, 0.25f);
            ValueTween.Start(o, TweenEase.Linear, 10f, 11f, 0.5f, 0f, null, "Step", null);
            h.Step(3, 0.25f);
            // The second tween starts one step after the first. In the step they share, the older
            // one reports 1 before the newer one reports 10.5, so the order of the list matters.
            Assert.Equal([0.5f, 1f, 10.5f, 11f], o.GetComponent<TweenProbe>()!.Values);
        }
    }

    [Fact]
    public void A_tween_keeps_running_on_a_deactivated_object_and_ends_silently_with_a_destroyed_one()
    {
        var (h, o) = Start();
        using (h)
        {
            ValueTween.Start(o, TweenEase.Linear, 0f, 1f, 1f, 0f, null, "Step", "Done");
            o.SetActive(false);
            h.Step(2, 0.25f);
            TweenProbe p = o.GetComponent<TweenProbe>()!;
            Assert.Equal(2, p.Values.Count);
            o.Destroy();
            h.Step(6, 0.25f);
            // One more value arrives after Destroy, then the tween stops short of its fourth
            // update. It must leave without Done, without an error and without staying in
            // RunningCount.
            Assert.Equal(3, p.Values.Count);
            Assert.DoesNotContain("Done", p.Calls);
            Assert.False(h.Log.Any(LogLevel.Error));
            Assert.Equal(0, h.Host.GetSystem<TweenSystem>().RunningCount);
        }
    }

    /// <summary>
    /// The in and out forms mirror each other: at the midpoint CubicIn gives 0.5³ = 0.125 and
    /// CubicOut 1 - 0.125 = 0.875. The bounce and elastic pairs also add up to 1, and elastic may
    /// leave the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(TweenEase.Linear, 0.5f, 0.5f)]
    [InlineData(TweenEase.CubicIn, 0.5f, 0.125f)]
    [InlineData(TweenEase.CubicOut, 0.5f, 0.875f)]
    [InlineData(TweenEase.BounceOut, 0.5f, 0.765625f)]
    [InlineData(TweenEase.BounceIn, 0.5f, 0.234375f)]
    [InlineData(TweenEase.ElasticOut, 0.5f, 1.015625f)]
    [InlineData(TweenEase.ElasticIn, 0.5f, -0.015625f)]
    public void Curves_take_their_usual_values_and_start_at_0_and_end_at_1(TweenEase ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress past the end is held at 1, so a long last frame cannot overshoot the end value.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }
}
