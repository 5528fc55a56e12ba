/*
 * Checks orders given to friendly NPCs by the use key, by a direct call to the registry and by a
 * trigger volume. Each test builds an arena, lets it run for a moment so that the brains are
 * working, gives the order and then reads the brain's fields: followPlayer, orderedMove, followed
 * and startPosition. Voice lines are checked through the record of sounds played. Some tests also
 * let the NPC travel, to show that the order leads to movement and not just to changed fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Npc;

namespace Game.Tests.Kit.Npc;

/// <summary>The player's orders through the kit, with the NPCs' brains running on a walkable floor.</summary>
public sealed class NpcOrdersTests
{
    private static HeadlessInputBackend Keys(NpcArena a) => a.Host.Host.GetSystem<InputSystem>().Headless!;

    /// <summary>
    /// Gives the press and the release a frame each, so the game sees the key go down and come up
    /// again. A tap therefore moves the game on by two steps, which counts toward any timing around
    /// it.
    /// </summary>
    private static void Tap(NpcArena a, Key key)
    {
        Keys(a).Press(key);
        a.Host.Step();
        Keys(a).Release(key);
        a.Host.Step();
    }

    [Fact]
    public void Use_on_a_friendly_NPC_toggles_follow_and_stay_and_ends_the_sprint()
    {
        AI friend = null!;
        using var a = new NpcArena(a => friend = a.Npc("Friend", new Vector3(0f, 0f, -22f), n =>
        {
            n.factionNum = 1;
            n.followOnUse = true;
        }, yaw: 180f), manager: true);
        a.Host.StepSeconds(1f);
        FpkPlayer player = a.Player;
        Assert.True(player.useActive);
        Assert.Equal(player.followPrompt, player.usePrompt);
        Keys(a).Press(Key.LeftShift);
        Keys(a).Press(Key.W);
        a.Host.StepSeconds(0.3f);
        Assert.True(a.Body.sprintActive);
        // Shift and W are still held here, so it is the use itself that must end the sprint, not
        // the release of the keys.
        Tap(a, Key.F);
        Assert.False(a.Body.sprintActive);
        Keys(a).Release(Key.W);
        Keys(a).Release(Key.LeftShift);
        Assert.True(friend.followPlayer);
        Assert.Equal(player.stayPrompt, player.usePrompt);
        // A second use within half a second changes nothing; a later one is the order to stay.
        a.Host.StepSeconds(0.2f);
        Tap(a, Key.F);
        Assert.True(friend.followPlayer);
        a.Host.StepSeconds(0.6f);
        Tap(a, Key.F);
        Assert.False(friend.followPlayer);
    }

    /// <summary>
    /// The order of the members is the order in which the NPCs are made, and the test below relies
    /// on Follower coming before Ordered.
    /// </summary>
    public enum Kind
    {
        Follower,
        Ordered,
        Staying,
        Leader,
        Hostile,
    }

    /// <summary>
    /// One NPC of each kind stands in a row at z = -20. Only Follower and Ordered may be sent:
    /// Staying isn't following, Leader leads the player, and Hostile belongs to faction 2 although
    /// its follow flag is set.
    /// </summary>
    [Fact]
    public void Use_on_the_ground_sends_the_following_and_ordered_friends_there_and_the_first_says_a_line()
    {
        var npcs = new Dictionary<Kind, AI>();
        var lineA = NpcArena.Clip("over there");
        var lineB = NpcArena.Clip("on my way");
        using var a = new NpcArena(a =>
        {
            float x = -8f;
            foreach (Kind k in Enum.GetValues<Kind>())
            {
                // x grows before it is used, so the five stand at -5, -2, 1, 4 and 7.
                npcs[k] = a.Npc(k.ToString(), new Vector3(x += 3f, 0f, -20f), n =>
                {
                    n.factionNum = k == Kind.Hostile ? 2 : 1;
                    n.leadPlayer = k == Kind.Leader;
                    n.followPlayer = k is Kind.Follower or Kind.Leader or Kind.Hostile;
                    // The first in the list has no line, the second two: the second speaks.
                    if (k == Kind.Ordered)
                    {
                        n.moveToFx1 = lineA;
                        n.moveToFx2 = lineB;
                    }
                    else if (k != Kind.Follower)
                    {
                        // The kinds that must not be sent carry a line of their own, so a wrongly
                        // chosen speaker is heard.
                        n.moveToFx1 = NpcArena.Clip("wrong");
                    }
                });
            }
        }, manager: true);
        a.Host.StepSeconds(0.5f);
        npcs[Kind.Ordered].orderedMove = true;
        // Plays are filtered from this time on, so sounds made while the scene settled don't
        // count.
        double since = a.Now;
        // Look down at the floor some 10 m ahead.
        Keys(a).MoveBy(new Vector2(0f, 120f));
        a.Host.Step();
        FpkMouseLook look = a.Player.Transform.Root.Object.GetComponentInChildren<FpkMouseLook>()!;
        // Negative pitch is downward. Without this check, a view that had stayed level would fail
        // later in a less obvious way.
        Assert.True(look.pitch < -5f, $"pitch {look.pitch}");
        Tap(a, Key.F);

        FloorProbe view = FloorProbe.Of(a);
        Assert.True(view.PointedAtFloor(out Vector3 point));
        foreach ((Kind k, AI n) in npcs)
        {
            // The order moves startPosition to the point looked at. It also turns following into
            // an ordered move, so Follower loses its follow flag, while Leader and Hostile keep
            // theirs.
            bool sent = k is Kind.Follower or Kind.Ordered;
            Assert.Equal(sent, Vector3.Distance(n.startPosition, point) < 0.5f);
            Assert.Equal(sent, n.orderedMove);
            Assert.Equal(k is Kind.Leader or Kind.Hostile, n.followPlayer);
        }
        // Either of the two lines will do, but only one may sound, and only once, although two
        // NPCs were sent.
        Assert.Single(a.Sound.Plays, p => p.GameTime >= since && (ReferenceEquals(p.Clip, lineA) || ReferenceEquals(p.Clip, lineB)));
        Assert.DoesNotContain(a.Sound.Plays, p => p.GameTime >= since && p.Clip.Name == "wrong");
        // And they run there.
        Assert.True(a.RunUntil(() => Vector3.Distance(npcs[Kind.Follower].Transform.Position, point) < 3f, 8f));
    }

    /// <summary>
    /// The line sits in the first or the second slot with the other left empty. Twelve orders must
    /// give twelve plays; an even draw between the slots would pass by luck only once in 2^12 =
    /// 4096 runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_friend_with_a_single_move_to_line_says_it_every_time(bool first)
    {
        AI friend = null!;
        var line = NpcArena.Clip("going");
        using var a = new NpcArena(a => friend = a.Npc("Friend", new Vector3(0f, 0f, -20f), n =>
        {
            n.factionNum = 1;
            if (first)
            {
                n.moveToFx1 = line;
            }
            else
            {
                n.moveToFx2 = line;
            }
        }), manager: true);
        a.Host.StepSeconds(0.5f);
        for (int i = 0; i < 12; i++)
        {
            // Being sent clears the follow flag, so it is set again before each order.
            friend.followPlayer = true;
            a.Registry!.MoveFriendlies(new Vector3(i, 0f, -10f));
            a.Host.Step();
        }
        Assert.Equal(12, a.PlaysOf(line).Count);
    }

    /// <summary>
    /// The trigger box reaches from -2 to 2 in x and from -12 to -8 in z, and the player is put at
    /// its middle. The NPC then has 20 m to cover, with a longer time limit when it walks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_trigger_sends_its_NPC_once_and_turns_it_to_the_player_on_arrival(bool run)
    {
        AI friend = null!;
        FpkMoveTrigger trigger = null!;
        Transform goal = null!;
        var line = NpcArena.Clip("this way");
        using var a = new NpcArena(a =>
        {
            friend = a.Npc("Friend", new Vector3(10f, 0f, -20f), n => n.factionNum = 1);
            goal = a.Point("Goal", new Vector3(10f, 0f, 0f));
            SceneObject volume = a.Point("Trigger", new Vector3(0f, 1f, -10f)).Object;
            volume.AddComponent<ColliderBox>().Size = new Vector3(4f, 2f, 4f);
            volume.GetComponent<ColliderBox>()!.IsTrigger = true;
            trigger = volume.AddComponent<FpkMoveTrigger>();
            trigger.npc = friend;
            trigger.destination = goal;
            trigger.run = run;
            trigger.voiceClip = line;
        }, manager: true);
        a.Host.StepSeconds(0.5f);
        Assert.False(friend.followed);
        a.PlacePlayer(new Vector3(0f, 0f, -10f));
        a.Host.Step(2);
        Assert.True(friend.followed);
        Assert.Equal(goal.Position, friend.startPosition);
        Assert.Equal(run, friend.orderedMove);
        Assert.Single(a.PlaysOf(line));
        // The player stays inside the volume for another half second, which must not set it off
        // again.
        a.Host.StepSeconds(0.5f);
        Assert.Single(a.PlaysOf(line));

        // The trigger switches its own object off once the NPC has arrived, which makes that the
        // sign to wait for.
        Assert.True(a.RunUntil(() => !trigger.Object.ActiveSelf, run ? 8f : 40f));
        Assert.False(friend.followed);
        Assert.True(Vector3.Distance(friend.Transform.Position, goal.Position) <= friend.pickNextDestDist + 0.1f);
        a.Host.StepSeconds(2f);
        Vector3 toPlayer = Vector3.Normalize((a.PlayerTransform.Position - friend.Transform.Position) with { Y = 0f });
        // A dot product above 0.9 means within about 26 degrees. The NPC arrives heading along +z
        // while the player is behind it to one side, where the product would be about -0.7, so it
        // really has to turn.
        Assert.True(Vector3.Dot(friend.Transform.Forward, toPlayer) > 0.9f);
    }

    /// <summary>Where the player's view meets the floor.</summary>
    private readonly record struct FloorProbe(Transform View, PhysicsWorld Physics)
    {
        public static FloorProbe Of(NpcArena a) =>
            new(a.Host.Host.GetSystem<Engine.Rendering.CameraRegistry>().Main!.Transform, a.Host.Host.GetSystem<PhysicsWorld>());

        /// <summary>
        /// On a miss the point means nothing, so the result must be checked before the point is
        /// used.
        /// </summary>
        public bool PointedAtFloor(out Vector3 point)
        {
            bool hit = Physics.RayCast(View.Position, View.Forward, out CastHit h, 500f, 1);
            point = h.Point;
            return hit && h.Object.Name == "Floor";
        }
    }
}
