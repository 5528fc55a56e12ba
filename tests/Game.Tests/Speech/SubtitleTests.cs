/*
 * Checks that NPC speech clips have words and that those words reach the pause menu's subtitle
 * bar. The first test asks SubtitleSystem for each clip's line directly. The other two build an
 * arena, clone the pause menu template into it during setup to get a SubtitleDisplay, then step
 * the host by hand and read the bar or its text. Locals such as the display are filled in by the
 * setup callback, so they are usable only once the arena is constructed.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Npc;
using Game.Settings;
using Game.Speech;
using Game.Tests.Kit.FirstPerson;
using Game.Tests.Npc;

namespace Game.Tests.Speech;

/// <summary>Subtitles of the NPCs' spoken lines, with the pause menu's subtitle bar, in an arena with working brains.</summary>
public sealed class SubtitleTests
{
    [Theory]
    [InlineData("npc/Soldier")]
    [InlineData("npc/Follower")]
    [InlineData("npc/Hunter")]
    public void Every_spoken_clip_of_the_people_has_its_words_beside_it(string template)
    {
        using var h = new GameTestHost();
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<Engine.Animation.AnimationSystem>();
        Template t = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate(template);
        AI? ai = null;
        h.Load("clone", (w, _) => ai = w.Clone(t, new Vector3(0f, 0f, 500f), Quaternion.Identity).GetComponent<AI>());
        SubtitleSystem subtitles = h.Host.GetSystem<SubtitleSystem>();
        var clips = new List<AudioClip?>(ai!.alertSnds);
        clips.AddRange(ai.tauntSnds);
        if (template == "npc/Follower")
        {
            clips.AddRange([ai.stayFx1, ai.stayFx2, ai.followFx1, ai.followFx2, ai.moveToFx1, ai.moveToFx2, ai.jokeFx, ai.jokeFx2]);
        }
        // Assert.All passes on an empty list, so this catches a template whose alert and taunt
        // arrays are both empty.
        Assert.NotEmpty(clips);
        // The message argument is evaluated before the check, so a null entry fails here through
        // c!.Name even if LineOf tolerates null.
        Assert.All(clips, c => Assert.False(string.IsNullOrWhiteSpace(subtitles.LineOf(c!)), c!.Name));
        // Cries and sounds have no words.
        AudioClip death = h.Host.GetSystem<AudioSystem>().Clips.Get("npc-death")!;
        Assert.Null(subtitles.LineOf(death));
        Assert.Null(subtitles.LineOf(NpcArena.Clip("made in code")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_friend_s_reply_to_an_order_shows_its_name_and_words_at_the_bottom_while_subtitles_are_on(bool on)
    {
        AI friend = null!;
        SubtitleDisplay display = null!;
        using var a = new NpcArena(a =>
        {
            AudioClip follow = a.Host.Host.GetSystem<AudioSystem>().Clips.Get("follow-1")!;
            friend = a.Npc("Friend", new Vector3(0f, 0f, -22f), n =>
            {
                n.factionNum = 1;
                n.followOnUse = true;
                n.followFx1 = follow;
                // Both reply slots hold the same clip, so the expected text doesn't depend on
                // which one is played.
                n.followFx2 = follow;
            }, yaw: 180f);
            Template pause = a.Host.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Pause Menu");
            display = a.Host.World.Clone(pause).GetComponentInChildren<SubtitleDisplay>(true)!;
        }, manager: true);
        a.Host.Host.GetSystem<LookSettings>().Subtitles = on;
        a.Host.StepSeconds(1f);
        // Holds for both settings: turning subtitles on must not show the bar before anyone
        // speaks.
        Assert.False(display.Bar!.ActiveSelf);
        HeadlessInputBackend keys = a.Host.Host.GetSystem<InputSystem>().Headless!;
        keys.Press(Key.F);
        a.Host.Step();
        keys.Release(Key.F);
        a.Host.Step();
        // Checked in the off case too, which proves the order was taken and only the bar stayed
        // hidden.
        Assert.True(friend.followPlayer);
        Assert.Equal(on, display.Bar.ActiveSelf);
        if (!on)
        {
            return;
        }
        Assert.Equal("Friend: Right behind you.", display.Text!.Text);
        UiRect bar = display.Bar.GetComponent<UiRect>()!;
        // The limit is 0.8 * 720 = 576, with Y growing downwards.
        Assert.True(bar.ScreenRect.Y > 0.8f * 720f, $"bar at {bar.ScreenRect}");
        // Up for the clip and a second more (at least two), then gone.
        a.Host.StepSeconds(1.5f);
        Assert.True(display.Bar.ActiveSelf);
        // Brings the total to about three seconds since the reply.
        a.Host.StepSeconds(1.5f);
        Assert.False(display.Bar.ActiveSelf);
    }

    [Fact]
    public void Fighting_npcs_taunting_with_subtitles_on_allocate_nothing_per_frame()
    {
        var npcs = new List<AI>();
        SubtitleDisplay display = null!;
        using var arena = new NpcArena(a =>
        {
            AudioClip taunt = a.Host.Host.GetSystem<AudioSystem>().Clips.Get("taunt-1")!;
            for (int i = 0; i < 2; i++)
            {
                // Gives x = -4 and x = 4, so each friend faces a foe 12 units away along Z.
                float x = -4f + 8f * i;
                npcs.Add(a.Npc("Friend " + i, new Vector3(x, 0f, -6f), n => Tough(n, 1, taunt)));
                npcs.Add(a.Npc("Foe " + i, new Vector3(x, 0f, 6f), n => Tough(n, 2, taunt), yaw: 180f));
            }
            Template pause = a.Host.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Pause Menu");
            display = a.Host.World.Clone(pause).GetComponentInChildren<SubtitleDisplay>(true)!;
        }, playerAt: new Vector3(35f, 0f, -35f), manager: true);
        arena.Host.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        arena.Host.Host.GetSystem<LookSettings>().Subtitles = true;
        // Warm-up, so that first-use allocations fall outside the measured windows.
        arena.Host.StepSeconds(8f);
        int said = arena.Host.Host.GetSystem<SubtitleSystem>().Version;
        Assert.True(said > 0);

        // Keeps the lowest of up to three windows of 600 frames, stopping at the first zero.
        // Windows of 320 and then 0 bytes pass without a third, while an allocation repeated every
        // frame shows up in all three and fails.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Host.Step(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Without a new line during the windows, zero bytes would prove nothing about subtitles.
        Assert.True(arena.Host.Host.GetSystem<SubtitleSystem>().Version > said, "no taunt while measuring");
        Assert.True(least == 0, $"{least} bytes allocated over 600 frames");
        // Only the ending is compared, because any of the four fighters may have spoken last.
        Assert.EndsWith(": You can't hide from me!", display.Text!.Text);
    }

    /// <summary>
    /// Makes an NPC that keeps fighting and talking: the huge hit points let it outlast warm-up and
    /// measurement, and sharing one clip between taunts and alerts keeps the final text
    /// predictable.
    /// </summary>
    private static void Tough(AI npc, int faction, AudioClip taunt)
    {
        npc.factionNum = faction;
        npc.tauntSnds = [taunt];
        npc.alertSnds = [taunt];
        npc.tauntChance = 1f;
        npc.tauntDelay = 1f;
        npc.GetComponent<Game.Kit.Npc.FpkCharacterDamage>()!.hitPoints = 1e9f;
    }
}
