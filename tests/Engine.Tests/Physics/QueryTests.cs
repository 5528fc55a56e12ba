/*
 * Checks the queries of PhysicsWorld: ray, line and sphere casts, overlap tests and layer masks.
 * Each test starts its own headless host, and all but the layer name test load a scene built
 * through PhysicsScene and then ask the world directly. Only the scene change test steps any
 * frames, so in the others a collider must be found as soon as it is loaded or altered. The
 * expected distances follow from box centres and sizes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Ray_cast_reports_the_nearest_hit_with_point_normal_distance_and_object()
    {
        using var h = new HeadlessHost();
        ColliderBox? near = null;
        h.LoadScene("s", (w, _) =>
        {
            near = PhysicsScene.Box(w, "near", new Vector3(0, 0, 5), Vector3.One);
            PhysicsScene.Box(w, "far", new Vector3(0, 0, 10), Vector3.One);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        // The direction has length 3 yet the distance must come back as 4.5, in world units and
        // not in multiples of the direction. The box centred at 5 with size 1 has its near face at
        // 5 - 0.5 = 4.5.
        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ * 3f, out CastHit hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal("near", hit.Object.Name);
        Assert.Same(near!.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point, new Vec3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-3f));
        // The limit of 4 ends the ray 0.5 short of the near face.
        Assert.False(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.False(physics.RayCast(Vector3.Zero, -Vector3.UnitZ, out CastHit miss));
        // A miss must leave the out value without a collider, so nothing from an earlier hit can
        // be read from it.
        Assert.Null(miss.Collider);
    }

    [Fact]
    public void All_hits_ray_returns_every_collider_on_the_mask_1059841_layers_and_no_other()
    {
        using var h = new HeadlessHost();
        // The mask 1059841 is 1 + 1024 + 2048 + 8192 + 1048576, that is bits 0, 10, 11, 13 and 20.
        // The other five layers here are not in it, and several are direct neighbours of bits that
        // are, which would show a mask shifted by one.
        int[] layers = [0, 1, 10, 5, 11, 12, 13, 21, 20, 31];
        h.LoadScene("s", (w, _) =>
        {
            for (int i = 0; i < layers.Length; i++)
            {
                PhysicsScene.Box(w, $"L{layers[i]}", new Vector3(0, 1, 3 + 3 * i), new Vector3(1, 1, 0.5f), layers[i]);
            }
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        var hits = new List<CastHit>();

        int n = physics.RayCastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, hits, 1059841);

        Assert.Equal(5, n);
        Assert.Equal(["L0", "L10", "L11", "L13", "L20"], hits.Select(x => x.Object.Name));
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
        // Without a mask the same ray finds all ten boxes, the last of them centred at 3 + 3 * 9 =
        // 30.
        Assert.Equal(10, physics.RayCastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, hits));
        // The first box begins at 3 - 0.25 = 2.75, beyond the limit of 2. The list still holds ten
        // hits from the call before, so the query has to clear it even when it finds nothing.
        Assert.Equal(0, physics.RayCastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 2f, hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void Queries_pass_over_triggers_unless_asked_and_ignore_the_collider_the_ray_starts_in()
    {
        using var h = new HeadlessHost();
        h.LoadScene("s", (w, _) =>
        {
            // The rays below start at the centre of this box, so it must not be reported although
            // they leave through its face.
            PhysicsScene.Box(w, "head", Vector3.Zero, Vector3.One);
            PhysicsScene.Box(w, "trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
            PhysicsScene.Box(w, "wall", new Vector3(0, 0, 6), Vector3.One);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out CastHit hit));
        Assert.Equal("wall", hit.Object.Name);
        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("trigger", hit.Object.Name);
        var hits = new List<CastHit>();
        physics.RayCastAll(Vector3.Zero, Vector3.UnitZ, 10f, hits);
        Assert.Equal(["wall"], hits.Select(x => x.Object.Name));
        Assert.True(physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("wall", hit.Object.Name);
        var found = new List<Collider>();
        // The small sphere lies wholly inside the trigger and touches nothing else, so the flag
        // alone decides between 0 and 1.
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 3), 0.2f, found));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 3), 0.2f, found, hitTriggers: true));
    }

    [Fact]
    public void Sphere_cast_stops_at_the_first_obstacle_and_passes_over_what_it_starts_in()
    {
        using var h = new HeadlessHost();
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Box(w, "start", Vector3.Zero, new Vector3(2, 2, 2));
            // Spans x from -0.1 to 0.9, so it is in the way of a sphere moving along x = 0 but not
            // of one at x = -1.5.
            PhysicsScene.Box(w, "first", new Vector3(0.4f, 0, 5), new Vector3(1, 1, 1));
            PhysicsScene.Box(w, "second", new Vector3(0, 0, 9), new Vector3(4, 4, 1));
            PhysicsScene.Box(w, "aside", new Vector3(3, 0, 3), Vector3.One);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out CastHit hit, 20f));
        Assert.Equal("first", hit.Object.Name);
        // The distance is how far the sphere's centre travels: the near face at 4.5 less the
        // radius of 0.5. A limit of 3.9 therefore ends just before contact.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-2f));
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f));
        // This sphere covers x from -1.8 to -1.2, which clears the start box ending at -1 and the
        // first box, but meets the second one, which reaches to -2.
        Assert.True(physics.SphereCast(new Vector3(-1.5f, 0, 0), 0.3f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("second", hit.Object.Name);
    }

    [Fact]
    public void Overlap_lists_each_collider_once_and_respects_the_mask()
    {
        using var h = new HeadlessHost();
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Box(w, "a", new Vector3(1, 0, 0), Vector3.One, layer: 10);
            PhysicsScene.Box(w, "b", new Vector3(-1, 0, 0), Vector3.One, layer: 13);
            PhysicsScene.Box(w, "far", new Vector3(10, 0, 0), Vector3.One, layer: 10);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        var found = new List<Collider>();

        // The inner faces of a and b are 0.5 from the origin, so a radius of 1 reaches both and
        // the radius of 0.4 used at the end reaches neither.
        Assert.Equal(2, physics.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 1f, found, physics.Layers.MaskOf("NPC")));
        Assert.Equal("a", found[0].Object.Name);
        Assert.True(physics.CheckSphere(Vector3.Zero, 1f, physics.Layers.MaskOf("World")));
        Assert.False(physics.CheckSphere(Vector3.Zero, 1f, physics.Layers.MaskOf("Props")));
        Assert.False(physics.CheckSphere(Vector3.Zero, 0.4f));
    }

    [Fact]
    public void Moving_a_static_collider_takes_effect_for_the_next_query_at_once()
    {
        using var h = new HeadlessHost();
        ColliderBox? box = null;
        h.LoadScene("s", (w, _) => box = PhysicsScene.Box(w, "door", new Vector3(0, 0, 5), Vector3.One));
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        Assert.True(physics.LineCast(Vector3.Zero, new Vector3(0, 0, 10)));

        // No frame is stepped between a change and the query after it, so moving, resizing and
        // deactivating must each reach the query structures by themselves.
        box!.Transform.Position = new Vector3(0, 10, 5);
        Assert.False(physics.LineCast(Vector3.Zero, new Vector3(0, 0, 10)));
        // Still centred at y = 10, the box now spans y from -5 to 25 and blocks the line at y = 0
        // again.
        box.Size = new Vector3(1, 30, 1);
        Assert.True(physics.LineCast(Vector3.Zero, new Vector3(0, 0, 10), out CastHit hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        box.Object.SetActive(false);
        Assert.False(physics.LineCast(Vector3.Zero, new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Loading_another_scene_takes_the_old_colliders_and_bodies_out()
    {
        using var h = new HeadlessHost();
        h.LoadScene("a", (w, _) =>
        {
            PhysicsScene.Floor(w);
            PhysicsScene.Ball(w, "ball", new Vector3(0, 3, 0));
            PhysicsScene.Mover(w, new Vector3(3, 0, 0));
        });
        h.Step(10);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // The floor, the ball and the mover count one each, so a mover is a collider too.
        Assert.Equal(3, physics.ColliderCount);

        h.LoadScene("b", (w, _) => PhysicsScene.Box(w, "wall", new Vector3(0, 0, 5), Vector3.One));
        h.Step(10);

        Assert.Equal(1, physics.ColliderCount);
        // Straight down from here the ray would meet the old ball or floor if either had stayed
        // behind. The new wall begins at z = 4.5, out of its way.
        Assert.False(physics.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out CastHit hit));
        Assert.Equal("wall", hit.Object.Name);
        Assert.False(h.Log.Any(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Layers_come_from_the_content_file()
    {
        using var h = new HeadlessHost();
        PhysicsLayers layers = h.Host.GetSystem<PhysicsWorld>().Layers;

        Assert.Equal(1059841, layers.MaskOf("Default", "NPC", "Player", "World", "Props"));
        Assert.Equal("NPC", layers.NameOf(10));
        // An unknown name adds no bits to the mask.
        Assert.Equal(0, layers.MaskOf("No Such Layer"));
        Assert.Equal("Default", layers.NameOfMask(0));
        // A mask with two layers in it still gives a single name.
        Assert.Equal("Player", layers.NameOfMask((1 << 11) | (1 << 20)));
        Assert.DoesNotContain(h.Log.Entries, e => e.Text.StartsWith("Physics layers", StringComparison.Ordinal));
    }
}
