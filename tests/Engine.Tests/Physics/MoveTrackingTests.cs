using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Physics follows only the transforms that carry a collider or a body on themselves or below, and only when they
/// really changed: bones, models and props without colliders cost it nothing.
/// </summary>
public sealed class MoveTrackingTests
{
    private static (HeadlessHost Host, PhysicsWorld Physics, SceneObject Npc, SceneObject Bone, SceneObject Prop) Scene()
    {
        var h = new HeadlessHost();
        SceneObject npc = null!, bone = null!, prop = null!;
        h.LoadScene("s", (w, _) =>
        {
            npc = w.CreateObject("npc");
            npc.Transform.Position = new Vector3(0, 0, 5);
            npc.AddComponent<ColliderBox>().Size = Vector3.One;
            SceneObject model = w.CreateObject("model");
            model.Transform.SetParent(npc.Transform, keepWorldPose: false);
            bone = w.CreateObject("bone");
            bone.Transform.SetParent(model.Transform, keepWorldPose: false);
            prop = w.CreateObject("prop");
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _);
        return (h, physics, npc, bone, prop);
    }

    [Fact]
    public void Moves_without_colliders_and_poses_set_to_what_they_were_are_not_listed()
    {
        (HeadlessHost h, _, SceneObject npc, SceneObject bone, SceneObject prop) = Scene();
        using (h)
        {
            bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            bone.Transform.Parent!.LocalPosition = new Vector3(0, 1, 0);
            prop.Transform.Position = new Vector3(3, 0, 0);
            npc.Transform.Position = npc.Transform.Position;
            npc.Transform.Rotation = npc.Transform.Rotation;
            npc.Transform.SetLocalPositionAndRotation(npc.Transform.LocalPosition, npc.Transform.LocalRotation);

            Assert.Equal(0, h.World.MovedCount);

            npc.Transform.Position = new Vector3(0, 0, 6);
            Assert.Equal(1, h.World.MovedCount);
        }
    }

    [Fact]
    public void A_collider_follows_its_object_and_its_new_parent_after_a_reparent()
    {
        (HeadlessHost h, PhysicsWorld physics, SceneObject npc, _, SceneObject prop) = Scene();
        using (h)
        {
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out CastHit hit));
            Assert.Equal(4.5f, hit.Distance, 3);

            npc.Transform.SetParent(prop.Transform);
            prop.Transform.Position = new Vector3(0, 0, 2);
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit));
            Assert.Equal(6.5f, hit.Distance, 3);

            // The collider left with its object: the old place and the new parent's old place are both clear.
            npc.Transform.SetParent(null);
            Assert.Equal(1, h.World.MovedCount);
            physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _);
            prop.Transform.Position = new Vector3(0, 0, 40);
            Assert.Equal(0, h.World.MovedCount);
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit));
            Assert.Equal(6.5f, hit.Distance, 3);

            npc.GetComponent<ColliderBox>()!.Enabled = false;
            npc.Transform.Position = new Vector3(0, 0, 9);
            Assert.Equal(0, h.World.MovedCount);
            Assert.False(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _));
        }
    }
}
