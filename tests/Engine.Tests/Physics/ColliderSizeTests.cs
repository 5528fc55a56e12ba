/*
 * Checks that a collider whose size after scale passes 1000000 m is refused, once in a running
 * world and once by the content checker. The first test loads a scene with a floor, a ball and one
 * huge object, steps it for five seconds, then looks at the ball, a ray and the log. The second
 * writes a scene file to a temporary folder and reads the checker's result and log, with no host
 * running.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ColliderSizeTests
{
    /// <summary>Each case: the collider, the scale of its object, whether it sits on a body, and the size the error gives.</summary>
    public static TheoryData<string, Vector3, bool, string> TooBig => new()
    {
        { "box", new Vector3(1e8f), false, "1E+08" },
        { "box on a body", new Vector3(1e8f), true, "1E+08" },
        { "sphere stretched on one axis", new Vector3(1f, 1f, 5e6f), false, "5E+06" },
        { "capsule", new Vector3(3e6f), false, "6E+06" },
        { "box made big by its size alone", Vector3.One, false, "2E+06" },
    };

    [Theory]
    [MemberData(nameof(TooBig))]
    public void A_collider_too_big_after_scale_is_refused_with_one_error_and_the_world_runs_on(string kind, Vector3 scale, bool onBody, string size)
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 3, 0));
            SceneObject huge = w.CreateObject("Huge");
            huge.Transform.Position = new Vector3(10, 1, 0);
            huge.Transform.LocalScale = scale;
            if (onBody)
            {
                huge.AddComponent<PhysicsBody>();
            }
            // The two plain box rows land in the default branch, since the body they differ by was
            // already settled by onBody. The capsule keeps its default measures: the expected
            // 6E+06 is twice its scale of 3e6, so the capsule's longest side is 2 m before scale.
            switch (kind)
            {
                case "box made big by its size alone":
                    huge.AddComponent<ColliderBox>().Size = new Vector3(2e6f, 1f, 1f);
                    break;
                case "capsule":
                    huge.AddComponent<ColliderCapsule>();
                    break;
                case "sphere stretched on one axis":
                    huge.AddComponent<ColliderSphere>();
                    break;
                default:
                    huge.AddComponent<ColliderBox>();
                    break;
            }
        });

        h.StepSeconds(5f);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        Assert.Equal(0.5f, ball!.Transform.Position.Y, 1);
        // The huge object stands at (10, 1, 0), right under this ray, so a hit at height 0 means
        // that the ray met the floor and no part of the refused collider.
        Assert.True(physics.RayCast(new Vector3(10, 50, 0), -Vector3.UnitY, out CastHit hit));
        Assert.Equal(0f, hit.Point.Y, 2);
        // One entry after five seconds of steps shows that the refusal is not logged again on each
        // step.
        LogEntry only = Assert.Single(h.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("on 'Huge' cannot be built", only.Text, StringComparison.Ordinal);
        Assert.Contains($"its size after scale, {size} m, is beyond the 1000000 m a collider may have", only.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_checker_reports_a_collider_too_big_after_scale()
    {
        using var folder = new Content.Fixtures.ContentFolder();
        folder.Write("scenes/Vast.json", """
            {"objects": [
              {"id": "ground", "scale": [1, 1, 1], "components": [{"type": "ColliderBox"}]},
              {"id": "sky", "scale": [1e8, 1, 1e8], "components": [{"type": "ColliderBox"}]}
            ]}
            """).BuildOrder("Vast");
        var log = new Log();
        var capture = new LogCapture();
        log.AddSink(capture);

        // The ground object is within the limit and adds nothing to the count of 1; the sky is too
        // big on x and z while its y scale stays 1.
        Assert.Equal(1, ContentChecker.CheckAll(folder.Root, log));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error
            && e.Text == "scenes/Vast.json, object 'sky', component ColliderBox: its size after scale, 1E+08 m, is beyond the 1000000 m a collider may have");
    }
}
