/*
 * Checks how materials are shared between renderers and how texture slots behave. A renderer draws
 * its assigned material until its OwnMaterial is first read; from then on it draws a private copy,
 * and edits to that copy stay with that renderer. Materials hold the main texture and named slots,
 * and copying one must give the copy slots of its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Own_material_is_a_copy_made_on_first_access_and_leaves_the_shared_one_alone()
    {
        using var h = new HeadlessHost();
        var shared = new Material { Colour = new Vector4(1f, 0f, 0f, 1f) };
        MeshRenderer a = null!;
        MeshRenderer b = null!;
        h.LoadScene("s", (w, _) =>
        {
            a = w.CreateObject("a").AddComponent<MeshRenderer>();
            b = w.CreateObject("b").AddComponent<MeshRenderer>();
            a.Material = shared;
            b.Material = shared;
        });
        // Read before OwnMaterial: looking at the drawn material must not create the private copy.
        Assert.Same(shared, a.DrawnMaterial);

        Material own = a.OwnMaterial;
        own.Colour = new Vector4(0f, 1f, 0f, 1f);
        own.SetTexture(Material.NormalMapSlot, Texture.FromPixels("n", 1, 1, [0, 0, 255, 255]));

        // A second read gives the same copy; a fresh one each time would lose the colour and
        // texture just set.
        Assert.Same(own, a.OwnMaterial);
        Assert.Same(own, a.DrawnMaterial);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), shared.Colour);
        Assert.Null(shared.GetTexture(Material.NormalMapSlot));
        Assert.Same(shared, b.DrawnMaterial);
    }

    [Fact]
    public void Named_slots_hold_textures_and_the_main_slot_is_the_main_texture()
    {
        var m = new Material();
        Texture main = Texture.FromPixels("main", 1, 1, [1, 2, 3, 4]);
        Texture bump = Texture.FromPixels("bump", 1, 1, [1, 2, 3, 4]);
        m.SetTexture(Material.MainTextureSlot, main);
        m.SetTexture(Material.NormalMapSlot, bump);
        // Setting a slot twice must replace its entry. Textures then holds one item, as the main
        // texture is kept in MainTexture and not counted there.
        m.SetTexture(Material.NormalMapSlot, bump);
        Assert.Same(main, m.MainTexture);
        Assert.Same(bump, m.GetTexture("_BumpMap"));
        Assert.Single(m.Textures);
        Assert.Null(m.GetTexture("_Missing"));

        Material copy = m.Copy();
        // Clearing the slot on the copy would also empty the source if both used one slot table.
        copy.SetTexture(Material.NormalMapSlot, null);
        Assert.Same(bump, m.GetTexture("_BumpMap"));
    }

    [Fact]
    public void A_renderer_without_a_material_gets_a_white_own_material()
    {
        using var h = new HeadlessHost();
        MeshRenderer r = null!;
        h.LoadScene("s", (w, _) => r = w.CreateObject("a").AddComponent<MeshRenderer>());
        // This check must come before the next one, because reading OwnMaterial gives the renderer
        // a material.
        Assert.Null(r.DrawnMaterial);
        Assert.Equal(Vector4.One, r.OwnMaterial.Colour);
    }
}
