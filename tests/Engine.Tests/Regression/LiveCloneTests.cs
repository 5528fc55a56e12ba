/*
 * Clones objects that have already run for some frames and checks what the copy shares with the
 * original and what it owns. Loaded assets and objects that cannot be built without arguments are
 * shared, while materials, records, lists and component state belong to the clone. The first test
 * builds a robot with many engine components, clones it and then drives the two apart through
 * animation, sound and physics. The second covers navigation agents at different stages of a
 * journey, and the third uses a small component whose fields hold each kind of object.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Navigation;
using Engine.Tests.Physics;
using Engine.UI;

namespace Engine.Tests.Regression;

/// <summary>Cloning live objects whose engine components hold loaded assets and run-time objects after a few frames.</summary>
public sealed class LiveCloneTests
{
    /// <summary>
    /// Two states joined by one transition: the "open" trigger leads from Shut, the default, to
    /// Open. Open has no transition back, so a triggered controller stays there and the test can
    /// read the state many frames later.
    /// </summary>
    private const string Door = """
        {
          "parameters": [{"name": "open", "type": "trigger"}],
          "layers": [{
            "defaultState": "Shut",
            "states": [
              {"name": "Shut", "clip": "shut", "transitions": [{"to": "Open", "conditions": [{"parameter": "open", "mode": "if"}]}]},
              {"name": "Open", "clip": "swing"}
            ]
          }]
        }
        """;

    /// <summary>
    /// Baked on first use and then shared by the theory's cases, so the level is baked once.
    /// </summary>
    private static readonly Lazy<NavSurface> Level = new(() => NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings()));

    /// <summary>
    /// Wraps a root object and looks its components up on each access, so the same properties serve
    /// the original and the clone.
    /// </summary>
    private sealed class Robot
    {
        public required SceneObject Root { get; init; }

        public AnimationController Animator => Root.GetComponent<AnimationController>()!;

        public AudioSource Speaker => Root.GetComponent<AudioSource>()!;

        public MeshRenderer Renderer => Root.GetComponent<MeshRenderer>()!;

        public PhysicsBody Body => Root.GetComponent<PhysicsBody>()!;

        /// <summary>
        /// Relies on the badge being the root's first child, as Build creates it.
        /// </summary>
        public UiImage Badge => Root.Transform.GetChild(0).Object.GetComponent<UiImage>()!;
    }

    /// <summary>A robot falling onto a floor: animated, humming, drawn with a generated mesh and a tinted own material, with a UI badge.</summary>
    private static Robot Build(HeadlessHost h, Texture skin, AudioClip hum, MeshData mesh)
    {
        // Both clips are defined under the names the controller's states refer to. The null checks
        // stop the test here if a definition is rejected, rather than at a later animation
        // assertion.
        AnimationLibrary lib = h.Host.GetSystem<AnimationSystem>().Library;
        Assert.NotNull(lib.DefineClip("shut", """{"length": 1, "loop": true}"""));
        // Scales the object from 1 to 2 in half a second, which gives the test a visible sign of
        // which robot is playing this clip.
        Assert.NotNull(lib.DefineClip("swing", """{"length": 0.5, "curves": [{"property": "localScale", "keys": [{"time": 0, "value": 1}, {"time": 0.5, "value": 2}]}]}"""));
        Assert.NotNull(lib.DefineController("door", Door));
        SceneObject root = null!;
        // The callback fills root while LoadScene runs, so root is set by the time the Robot is
        // made.
        h.LoadScene("robots", (w, _) =>
        {
            PhysicsScene.Floor(w);
            root = w.CreateObject("Robot");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            root.AddComponent<AnimationController>().ControllerName = "door";
            AudioSource speaker = root.AddComponent<AudioSource>();
            speaker.Clip = hum;
            speaker.Loop = true;
            MeshRenderer r = root.AddComponent<MeshRenderer>();
            r.GeneratedMesh = mesh;
            r.Material = new Material { MainTexture = skin };
            root.AddComponent<ColliderSphere>().Radius = 0.5f;
            root.AddComponent<PhysicsBody>();
            SceneObject badge = w.CreateObject("Badge", root.Transform);
            badge.AddComponent<UiImage>().Texture = skin;
        });
        return new Robot { Root = root };
    }

    private static MeshData Triangle() => new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

    [Fact]
    public void A_live_object_with_loaded_assets_and_run_time_objects_clones_into_a_working_independent_copy()
    {
        using var h = new HeadlessHost();
        Texture skin = Texture.FromPixels("skin", 1, 1, [255, 255, 255, 255]);
        AudioClip hum = new("hum", 1000, 1, new float[2000]);
        MeshData mesh = Triangle();
        Robot a = Build(h, skin, hum, mesh);
        // A few frames must pass first so that the controller has its asset and the clone is taken
        // from a running object.
        h.Step(5);
        Assert.NotNull(a.Animator.Asset);
        // Reading OwnMaterial creates the original's own copy before cloning, so the clone has to
        // cope with a renderer that already has one.
        a.Renderer.OwnMaterial.Colour = new Vector4(1f, 0f, 0f, 1f);

        // Placed 3 units to the side at the original's starting height, so the two bodies do not
        // meet as they fall.
        var b = new Robot { Root = h.World.Clone(a.Root, new Vector3(3f, 3f, 0f), Quaternion.Identity) };

        // Loaded assets and shared resources are the same instances, not rebuilt copies.
        Assert.Same(a.Animator.Asset, b.Animator.Asset);
        Assert.Same(hum, b.Speaker.Clip);
        Assert.Same(mesh, b.Renderer.GeneratedMesh);
        Assert.Same(skin, b.Renderer.Material!.MainTexture);
        // The badge is a child object, so this also shows that children are cloned along with the
        // root.
        Assert.Same(skin, b.Badge.Texture);
        // Scene data is the clone's own: its material and its own (per-object) material are not the original's.
        Assert.NotSame(a.Renderer.Material, b.Renderer.Material);
        Assert.NotSame(a.Renderer.OwnMaterial, b.Renderer.OwnMaterial);
        // Blue on the clone must leave the red set on the original before cloning.
        b.Renderer.OwnMaterial.Colour = new Vector4(0f, 0f, 1f, 1f);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), a.Renderer.OwnMaterial.Colour);
        // The clone must have registered itself for drawing rather than merely hold a copied
        // renderer.
        Assert.Contains(b.Renderer, h.Host.GetSystem<RenderRegistry>().Renderers);

        // The clone plays its own controller: triggering it moves only the clone.
        b.Animator.SetTrigger("open");
        // Enough frames for the half-second swing clip to reach its last key, so the clone's scale
        // reads 2 while the original keeps 1.
        h.Step(40);
        Assert.Equal("Open", b.Animator.GetCurrentState().Name);
        Assert.Equal("Shut", a.Animator.GetCurrentState().Name);
        Assert.Equal(2f, b.Root.Transform.LocalScale.X, 0.01f);
        Assert.Equal(1f, a.Root.Transform.LocalScale.X, 0.01f);

        // Both hum from creation, each on its own voice.
        Assert.True(a.Speaker.IsPlaying);
        Assert.True(b.Speaker.IsPlaying);
        // Stopping one source tells separate voices from a shared one.
        b.Speaker.Stop();
        Assert.False(b.Speaker.IsPlaying);
        Assert.True(a.Speaker.IsPlaying);

        // Its body falls and lands on the floor beside the original, in its own place.
        h.StepSeconds(2f);
        // The collider's radius is 0.5, so a centre at that height means the sphere rests on a
        // floor at height 0. The clone is expected there too, although its scale is now 2.
        Assert.Equal(0.5f, a.Root.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, b.Root.Transform.Position.Y, 0.05f);
        Assert.Equal(3f, b.Root.Transform.Position.X, 0.05f);
        Assert.Equal(0f, a.Root.Transform.Position.X, 0.05f);
        // Sets a sideways speed on the clone's body; a shared physics body would show it on the
        // original as well.
        b.Body.Velocity = new Vector3(0f, 0f, 4f);
        h.Step();
        Assert.Equal(0f, a.Body.Velocity.Z, 0.01f);
    }

    [Theory]
    [InlineData(false, false)] // never sent anywhere
    [InlineData(true, false)] // on its way
    [InlineData(true, true)] // sent, and arrived
    public void A_cloned_nav_agent_keeps_only_the_journey_the_original_has(bool sent, bool arrived)
    {
        using var h = new HeadlessHost();
        // The surface is set before the scene loads, so the agent has one to stand on when it is
        // created.
        h.Host.GetSystem<NavigationSystem>().SetSurface(Level.Value);
        NavAgent a = null!;
        h.LoadScene("agents", (w, _) =>
        {
            SceneObject o = w.CreateObject("npc");
            o.Transform.Position = new Vector3(10f, 0f, 10f);
            a = o.AddComponent<NavAgent>();
        });
        if (sent)
        {
            a.Destination = new Vector3(5f, 0f, 5f);
        }
        // Ten seconds lets the agent finish its trip, while 0.05 seconds leaves it on the way. The
        // unsent agent gets the short wait too.
        h.StepSeconds(arrived ? 10f : 0.05f);
        bool travelling = sent && !arrived;
        Assert.Equal(travelling, a.HasDestination);

        NavAgent b = h.World.Clone(a.Object, new Vector3(12f, 0f, 10f), Quaternion.Identity).GetComponent<NavAgent>()!;
        // Gives the clone a few frames to join the surface and, if it has a destination, to get a
        // path of its own.
        h.Step(3);

        Assert.True(b.OnSurface);
        Assert.Equal(travelling, b.HasDestination);
        Assert.Equal(travelling, b.HasPath);
        // Changing the clone's flag must not reach the agent it was copied from.
        b.Stopped = true;
        Assert.False(a.Stopped);
    }

    /// <summary>An engine-style object that is not scene data: it needs its arguments and fails without them.</summary>
    public sealed class Handle(string name)
    {
        /// <summary>
        /// A null name would throw here, so an attempt to build a copy with empty arguments fails
        /// instead of giving a half-made object.
        /// </summary>
        public string Name { get; } = name.ToUpperInvariant();
    }

    /// <summary>
    /// Has a parameterless constructor and a plain field, so it can be copied as ordinary data.
    /// </summary>
    public sealed class Note
    {
        public string Text = "";
    }

    /// <summary>
    /// Its constructor needs arguments just as Handle's does, yet it must be copied: being a record
    /// makes the difference.
    /// </summary>
    public sealed record Entry(string Label, int Weight);

    /// <summary>
    /// One field for each kind of object, plus a list, so a single clone exercises all the cases.
    /// </summary>
    public sealed class Holder : Component
    {
        public Handle? Handle;
        public Note? Note;
        public Entry? Entry;
        public List<Entry> Entries = [];
    }

    [Fact]
    public void Nested_records_are_copied_and_objects_that_need_constructor_arguments_are_shared()
    {
        using var h = new HeadlessHost();
        Holder a = null!;
        h.LoadScene("holders", (w, _) => a = w.CreateObject("holder").AddComponent<Holder>());
        a.Handle = new Handle("lamp");
        a.Note = new Note { Text = "hello" };
        a.Entry = new Entry("gold", 3);
        a.Entries.Add(new Entry("iron", 5));

        Holder b = h.World.Clone(a.Object).GetComponent<Holder>()!;

        Assert.Same(a.Handle, b.Handle);
        Assert.NotSame(a.Note, b.Note);
        Assert.Equal("hello", b.Note!.Text);
        // A different instance that is still equal, since records compare by value: together the
        // two checks mean a true copy.
        Assert.NotSame(a.Entry, b.Entry);
        Assert.Equal(a.Entry, b.Entry);
        Assert.NotSame(a.Entries, b.Entries);
        // Compares element by element in order, so the clone's separate list must hold equal
        // entries.
        Assert.Equal(a.Entries, b.Entries);
    }
}
