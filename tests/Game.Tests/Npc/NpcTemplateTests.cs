/*
 * Clones the NPC templates from the content library into a bare scene and checks their parts,
 * sounds, factions and animation. `Clones` does the loading for every test, and the host then
 * supplies the frames. The pose test sets five clones of one template to different states, steps
 * them together and keeps the largest difference seen between each pair. `Descendants` lists the
 * joints and `Angle` measures the turn between two of them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;

namespace Game.Tests.Npc;

/// <summary>
/// The NPC templates as content: what each one carries, and that its model's animation states and the "Attack"
/// trigger put the body in visibly different poses. The NPCs stand on no navigation surface, so their brains settle
/// nothing and the tests drive the controllers alone.
/// </summary>
public sealed class NpcTemplateTests
{
    /// <summary>
    /// Holds the same value as `NpcArena.NpcLayer` but is declared separately, so a change of layer
    /// has to be made in both.
    /// </summary>
    private const int NpcLayer = 10;

    /// <summary>Frames sampled after a state is set, 1/60 s apart: over two seconds, a cycle of every loop.</summary>
    private const int Samples = 120;

    /// <summary>
    /// Feeds both the parts test and the pose test. A template added here also needs its own row in
    /// the faction test, which lists its data separately.
    /// </summary>
    public static TheoryData<string> Templates => new() { "npc/Soldier", "npc/Follower", "npc/Hunter", "npc/Beast" };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_carries_the_brain_the_kit_an_agent_a_model_with_the_controller_and_colliders_on_the_npc_layer(string name)
    {
        using var h = new GameTestHost();
        SceneObject npc = Clones(h, name, 1)[0];
        AI ai = npc.GetComponent<AI>()!;
        Assert.NotNull(npc.GetComponent<FpkNpcAttack>());
        Assert.NotNull(npc.GetComponent<FpkCharacterDamage>());
        Assert.NotNull(npc.GetComponent<Engine.Navigation.NavAgent>());
        Assert.NotNull(ai.objectWithAnims);
        // The model has to be a separate object from the root, so the controller is looked up on
        // `objectWithAnims` and not on the NPC itself.
        Assert.NotSame(npc.Transform, ai.objectWithAnims);
        AnimationController controller = ai.objectWithAnims!.Object.GetComponent<AnimationController>()!;
        Assert.True(controller.HasParameter("AnimState") && controller.HasParameter("Attack"), $"{name}: the controller lacks the NPC parameters");
        Assert.True(ai.eyeHeight > 0.5f, $"{name}: eyes at {ai.eyeHeight}");
        Assert.NotEmpty(ai.footSteps);
        Assert.NotEmpty(ai.alertSnds);
        Assert.NotEmpty(ai.tauntSnds);
        // A list that is not empty can still hold a null entry where a clip failed to resolve, so
        // each entry is checked too.
        Assert.All(ai.footSteps.Concat(ai.alertSnds).Concat(ai.tauntSnds), c => Assert.NotNull(c));
        var colliders = new List<Collider>();
        npc.GetComponentsInChildren(colliders);
        // `Assert.All` passes on an empty list, so without this line a template with no colliders
        // would get through the next two checks.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(NpcLayer, c.Layer));
        // Compares the height of each collider's bounds with the eye height, so every single
        // collider has to be that tall, not just the tallest.
        Assert.All(colliders, c => Assert.True(c.Bounds.Max.Y - c.Bounds.Min.Y >= ai.eyeHeight, $"{name}: a collider does not reach the eyes"));
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_follower_answers_every_order_and_jokes()
    {
        using var h = new GameTestHost();
        AI ai = Clones(h, "npc/Follower", 1)[0].GetComponent<AI>()!;
        Assert.Equal(1, ai.factionNum);
        Assert.True(ai.followOnUse);
        Assert.All([ai.stayFx1, ai.stayFx2, ai.followFx1, ai.followFx2, ai.moveToFx1, ai.moveToFx2, ai.jokeFx, ai.jokeFx2], c => Assert.NotNull(c));
    }

    [Theory]
    [InlineData("npc/Soldier", 2, false)]
    [InlineData("npc/Follower", 1, false)]
    [InlineData("npc/Hunter", 2, true)]
    [InlineData("npc/Beast", 3, false)]
    public void Each_template_has_its_faction(string name, int faction, bool hunts)
    {
        using var h = new GameTestHost();
        AI ai = Clones(h, name, 1)[0].GetComponent<AI>()!;
        Assert.Equal((faction, hunts), (ai.factionNum, ai.huntPlayer));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_animation_state_and_the_attack_trigger_pose_the_model_differently(string name)
    {
        using var h = new GameTestHost();
        // Idle, walk, run, shoot, and shoot with the "Attack" trigger, side by side from the same frame.
        AnimationController[] models = [.. Clones(h, name, 5).Select(n => n.GetComponent<AI>()!.objectWithAnims!.Object.GetComponent<AnimationController>()!)];
        // Gives all five clones the same half second of settling before their states part, so
        // start-up poses do not count as differences.
        h.StepSeconds(0.5f);
        for (int i = 0; i < models.Length; i++)
        {
            // The indices 0 to 4 become the states 0, 1, 2, 3 and 3. The last two clones share the
            // shoot state, so the trigger is the only difference between them.
            models[i].SetInt("AnimState", Math.Min(i, 3));
        }
        models[4].SetTrigger("Attack");
        var poses = new List<Transform>[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            poses[i] = [];
            // All clones come from one template and are walked in the same order, so index `j`
            // means the same joint in every list.
            Descendants(models[i].Transform, poses[i]);
        }
        // Only cells with `a` below `b` are filled. Reading `[4, 3]` instead of `[3, 4]` would
        // give 0.
        float[,] turn = new float[models.Length, models.Length];
        float[,] shift = new float[models.Length, models.Length];
        for (int s = 0; s < Samples; s++)
        {
            h.Step();
            for (int a = 0; a < models.Length; a++)
            {
                for (int b = a + 1; b < models.Length; b++)
                {
                    for (int j = 0; j < poses[a].Count; j++)
                    {
                        // Keeps the maximum over all joints and samples, so one joint differing
                        // clearly at one moment is enough. Single frames may look alike, as when
                        // two cycles cross.
                        turn[a, b] = MathF.Max(turn[a, b], Angle(poses[a][j].LocalRotation, poses[b][j].LocalRotation));
                        // Subtracting the model's own position removes the 4 m spacing between the
                        // clones, which would otherwise swamp the 0.05 m limit.
                        Vector3 pa = poses[a][j].Position - models[a].Transform.Position;
                        Vector3 pb = poses[b][j].Position - models[b].Transform.Position;
                        shift[a, b] = MathF.Max(shift[a, b], Vector3.Distance(pa, pb));
                    }
                }
            }
        }
        string[] states = ["idle", "walk", "run", "shoot", "shoot with the attack"];
        // Stops at 4 to leave out the triggered clone. It shares its state with clone 3 and is
        // judged by the shift of its parts instead of by angle.
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                Assert.True(turn[a, b] >= 20f, $"{name}: {states[a]} and {states[b]} differ by at most {turn[a, b]:F1}° at any joint");
            }
        }
        // The trigger's kick or lunge moves the body's parts away from the plain aim pose.
        Assert.True(shift[3, 4] >= 0.05f, $"{name}: the attack moves nothing more than {shift[3, 4]:F3} m from the aim pose");
    }

    /// <summary>A scene holding <paramref name="count"/> clones of the template, 4 m apart along x.</summary>
    private static SceneObject[] Clones(GameTestHost h, string name, int count)
    {
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<AnimationSystem>();
        Template template = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate(name);
        var npcs = new SceneObject[count];
        h.Load("npc-templates", (w, _) =>
        {
            for (int i = 0; i < count; i++)
            {
                // Clone `i` stands at x = 4i, so five of them stand at 0, 4, 8, 12 and 16.
                npcs[i] = w.Clone(template, new Vector3(i * 4f, 0f, 0f), Quaternion.Identity);
            }
        });
        return npcs;
    }

    /// <summary>
    /// Adds each child before its own children and leaves out `t` itself, so a turn of the model's
    /// root is not compared.
    /// </summary>
    private static void Descendants(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            into.Add(t.GetChild(i));
            Descendants(t.GetChild(i), into);
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. Rounding can
    /// push the dot product just above 1, where `Acos` returns NaN, hence the cap. A dot product of
    /// 0.9848 has an arc cosine of 10°, which doubles to a turn of 20°.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * MathEx.Rad2Deg;
}
