/*
 * Checks that a navigation surface survives being saved and loaded, and that the navigation system
 * uses a stored surface in place of baking when it fits the level. The first tests work on bytes
 * in memory; the later ones run hosts on a temporary content folder and look for 'rooms.nav' under
 * its scenes folder. xUnit creates the class anew for each test case, so the constructor and
 * Dispose give every case a folder of its own. Whether a surface was baked or read is told from
 * the log, through Count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

public sealed class NavSurfaceFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nav-file-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The scenes folder must exist before a test writes a file into it directly, as the broken
    /// file test does.
    /// </summary>
    public NavSurfaceFileTests() => Directory.CreateDirectory(Path.Combine(_root, "scenes"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }

    private static byte[] Saved(NavSurface surface)
    {
        using var m = new MemoryStream();
        surface.Save(m);
        return m.ToArray();
    }

    [Fact]
    public void Saved_surface_loads_with_the_same_paths()
    {
        NavSurface baked = NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings());

        NavSurface loaded = NavSurface.Load(new MemoryStream(Saved(baked)));

        Assert.Equal(baked.InputHash, loaded.InputHash);
        Assert.Equal(baked.RectCount, loaded.RectCount);
        Assert.Equal(baked.IslandCount, loaded.IslandCount);
        var a = new NavPath();
        var b = new NavPath();
        // The ends lie in different rooms and at different heights, so the compared path has to
        // pass the door and climb to the 2.4 m platform. The corners must match exactly, with no
        // tolerance.
        baked.FindPath(new Vector3(10f, 0f, 10.3f), new Vector3(36f, 2.4f, 4f), a);
        loaded.FindPath(new Vector3(10f, 0f, 10.3f), new Vector3(36f, 2.4f, 4f), b);
        Assert.Equal(a.Corners.ToArray(), b.Corners.ToArray());
    }

    [Fact]
    public void Damaged_files_are_refused_with_their_own_error()
    {
        byte[] good = Saved(NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings { CellSize = 0.5f }));
        // The fixed seed makes the 300 damaged copies the same on every run, so a failure can be
        // repeated.
        var random = new EngineRandom(5);
        for (int i = 0; i < 300; i++)
        {
            byte[] bad = (byte[])good.Clone();
            // Every third copy is cut to a random shorter length, possibly 0. The others get 1 + i
            // % 7 random bytes written over them, so i = 13 makes seven writes. A write may hit
            // the same place twice or put back the value already there.
            if (i % 3 == 0)
            {
                bad = bad[..random.Range(0, bad.Length)];
            }
            else
            {
                for (int k = 0; k < 1 + i % 7; k++)
                {
                    bad[random.Range(0, bad.Length)] = (byte)random.Range(0, 256);
                }
            }
            // A copy may load or be refused with InvalidDataException. Any other exception, from
            // loading or from the path search, escapes and fails the test.
            try
            {
                NavSurface s = NavSurface.Load(new MemoryStream(bad));
                // A change the checks cannot see (a height, a portal end) still gives a surface that answers.
                s.FindPath(new Vector3(10f, 0f, 10f), new Vector3(30f, 0f, 7f), new NavPath());
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// Both products are 2^32, which is 0 in 32-bit arithmetic: once from a square grid and once
    /// from a long, narrow one.
    /// </summary>
    [Theory]
    [InlineData(65536, 65536)]
    [InlineData(1 << 20, 1 << 12)]
    public void A_grid_size_whose_cell_count_overflows_is_refused(int width, int depth)
    {
        // An empty surface whose width × depth wraps round to 0, so that one cell start seems to fit the grid.
        using var m = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for the load
        // afterwards.
        using (var w = new BinaryWriter(m, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(0x5356414Eu);
            w.Write(1);
            w.Write(0UL);
            w.Write(0f);
            w.Write(0f);
            w.Write(0f);
            w.Write(0.5f);
            w.Write(width);
            w.Write(depth);
            w.Write(8);
            // One cell start, with the value 0. This matches a cell count that has wrapped to 0,
            // so a check done in 32 bits would accept it.
            w.Write(1);
            w.Write(0);
            for (int i = 0; i < 9; i++)
            {
                w.Write(0); // spans, links, span rectangles and the six rectangle arrays: empty
            }
            w.Write(1); // the rectangles' first links: one entry, 0
            w.Write(0);
            w.Write(0); // no portals
        }
        // Loading reads from the current position, which is at the end after writing.
        m.Position = 0;
        Assert.Throws<InvalidDataException>(() => NavSurface.Load(m));
    }

    /// <summary>
    /// The door is 2 m wide and starts at doorZ: 6 opens z 6–8 and 3 opens z 3–5. Changing it moves
    /// geometry but keeps the number of boxes.
    /// </summary>
    private static void Rooms(World w, float doorZ)
    {
        Box(w, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 0f, 10f), true);
        Box(w, new Vector3(10f, 0f, 0f), new Vector3(10.4f, 3f, doorZ), false);
        Box(w, new Vector3(10f, 0f, doorZ + 2f), new Vector3(10.4f, 3f, 10f), false);
    }

    private static void Box(World w, Vector3 min, Vector3 max, bool walkable)
    {
        SceneObject o = w.CreateObject("box");
        o.Transform.Position = (min + max) * 0.5f;
        var c = o.AddComponent<ColliderBox>();
        c.Size = max - min;
        c.Walkable = walkable;
    }

    /// <summary>A host on the temporary content folder with the navigation system running (agents would start it).</summary>
    private HeadlessHost Host()
    {
        var h = new HeadlessHost(contentRoot: _root);
        // Called for its effect: these levels contain no agent, so the system has to be running
        // before a scene loads or nothing would be baked.
        h.Host.GetSystem<NavigationSystem>();
        return h;
    }

    private static int Count(HeadlessHost h, string start) =>
        h.Log.Entries.Count(e => e.Text.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void Stored_surface_is_read_instead_of_baking_until_the_level_changes()
    {
        // Three hosts run one after another on the same folder, like separate runs of a program;
        // the file is all that passes between them.
        using (HeadlessHost h = Host())
        {
            h.LoadScene("rooms", (w, _) => Rooms(w, 6f));
            Assert.Equal(1, Count(h, "Navigation surface baked"));
            Assert.Equal(Path.Combine(_root, "scenes", "rooms.nav"), h.Host.GetSystem<NavigationSystem>().SaveBakedFile());
        }
        using (HeadlessHost h = Host())
        {
            h.LoadScene("rooms", (w, _) => Rooms(w, 6f));
            Assert.Equal(0, Count(h, "Navigation surface baked"));
            Assert.Equal(1, Count(h, "Navigation surface read from 'rooms.nav'"));
            Assert.NotNull(h.Host.GetSystem<NavigationSystem>().Surface);
        }
        using (HeadlessHost h = Host())
        {
            // Only the door has moved, yet the stored surface no longer counts as this level's, so
            // it is reported and replaced by a new bake.
            h.LoadScene("rooms", (w, _) => Rooms(w, 3f));
            Assert.True(h.Log.Contains(LogLevel.Warning, "Navigation surface 'rooms.nav' was baked from another level; baking again."));
            Assert.Equal(1, Count(h, "Navigation surface baked"));
        }
    }

    [Fact]
    public void Broken_stored_surface_is_reported_and_the_level_baked()
    {
        // The file is written before the host exists, so the scene load already finds it. Five
        // bytes are too few for a surface.
        File.WriteAllBytes(Path.Combine(_root, "scenes", "rooms.nav"), [1, 2, 3, 4, 5]);
        using HeadlessHost h = Host();

        h.LoadScene("rooms", (w, _) => Rooms(w, 6f));

        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Navigation surface 'rooms.nav' couldn't be read", StringComparison.Ordinal));
        Assert.NotNull(h.Host.GetSystem<NavigationSystem>().Surface);
    }
}
