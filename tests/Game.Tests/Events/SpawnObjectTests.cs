/*
 * Exercises the spawner component against a real test world. Start builds inactive templates, a
 * holder at x = 10 and the spawner, and each test then calls the spawner's methods directly. Two
 * members carry the state under test: the list of recorded clones and the reference to the latest
 * one. The list changes at once, whereas a destroyed object stays alive until the next step, so
 * the tests step the host before checking IsAlive.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Game.Events;

namespace Game.Tests.Events;

public sealed class SpawnObjectTests
{
    /// <summary>
    /// Returns values captured from inside the load callback, so the host must run that callback
    /// before Load returns. The caller owns the host and disposes it.
    /// </summary>
    private static (GameTestHost Host, SpawnObject Spawner, Transform Parent) Start(int templates = 1)
    {
        var h = new GameTestHost();
        SpawnObject s = null!;
        Transform parent = null!;
        h.Load("spawn", (w, _) =>
        {
            var list = new List<Template>();
            for (int i = 0; i < templates; i++)
            {
                // The number in the name lets the pick test count clones per template, since a
                // clone keeps its template's name.
                SceneObject t = w.CreateObject("crate " + i, active: false);
                t.Transform.Position = new Vector3(1f, 2f, 3f);
                list.Add(Template.Of(t));
            }
            SceneObject holder = w.CreateObject("holder");
            holder.Transform.Position = new Vector3(10f, 0f, 0f);
            parent = holder.Transform;
            s = w.CreateObject("spawner").AddComponent<SpawnObject>();
            s.prefab = [.. list];
        });
        return (h, s, parent);
    }

    [Fact]
    public void Spawning_records_the_clone_and_destroying_the_last_one_keeps_pointing_at_it()
    {
        var (h, s, _) = Start();
        using (h)
        {
            s.spawnAdditive();
            SceneObject first = s.actualSpawn!;
            s.spawnAdditive();
            SceneObject second = s.actualSpawn!;
            Assert.Equal([first, second], s.allSpawns);
            Assert.Equal(new Vector3(1f, 2f, 3f), second.Transform.Position);

            // Only the list entry goes immediately. The object is still alive until the step, and
            // actualSpawn keeps referring to it afterwards.
            s.destroyActualSpawn();
            Assert.Equal([first], s.allSpawns);
            Assert.True(second.IsAlive);
            h.Step();
            Assert.False(second.IsAlive);
            Assert.Same(second, s.actualSpawn);

            s.destroyAndSpawn();
            h.Step();
            Assert.Equal([first, s.actualSpawn!], s.allSpawns);
            Assert.NotSame(second, s.actualSpawn);
        }
    }

    [Fact]
    public void Destroying_all_skips_clones_gone_by_other_means_and_empties_the_list()
    {
        var (h, s, _) = Start();
        using (h)
        {
            s.spawnAdditive();
            SceneObject gone = s.actualSpawn!;
            s.spawnAdditive();
            SceneObject last = s.actualSpawn!;
            // Destroyed behind the spawner's back, so its entry stays in the list and the count is
            // still 2 when destroyAllSpawns runs.
            gone.Destroy();
            h.Step();
            Assert.Equal(2, s.allSpawns.Count);
            s.destroyAllSpawns();
            Assert.Empty(s.allSpawns);
            h.Step();
            Assert.False(last.IsAlive);
            Assert.Same(last, s.actualSpawn);
        }
    }

    [Fact]
    public void A_clone_under_the_parent_keeps_the_template_pose_relative_to_it()
    {
        var (h, s, parent) = Start();
        using (h)
        {
            s.parent = parent;
            s.spawnAdditive();
            Assert.Same(parent, s.actualSpawn!.Parent);
            Assert.Equal(new Vector3(1f, 2f, 3f), s.actualSpawn.Transform.LocalPosition);
            // The template's position is taken as local to the holder: 10 + 1 = 11 on x, with y
            // and z unchanged.
            Assert.Equal(new Vector3(11f, 2f, 3f), s.actualSpawn.Transform.Position);
        }
    }

    [Fact]
    public void The_template_is_picked_uniformly_and_an_empty_list_only_warns()
    {
        var (h, s, _) = Start(templates: 3);
        using (h)
        {
            for (int i = 0; i < 300; i++)
            {
                s.spawnAdditive();
            }
            // With 300 draws from 3 templates about 100 clones of each are expected; the range of
            // 60 to 140 leaves room for chance.
            Assert.All(new[] { "crate 0", "crate 1", "crate 2" }, n => Assert.InRange(s.allSpawns.Count(o => o.Name == n), 60, 140));
            s.prefab = [];
            s.allSpawns.Clear();
            s.spawnAdditive();
            Assert.Empty(s.allSpawns);
            Assert.Equal(1, h.Log.Count(Engine.Diagnostics.LogLevel.Warning));
        }
    }
}
