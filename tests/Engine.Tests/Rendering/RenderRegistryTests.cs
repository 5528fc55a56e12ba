/*
 * Checks that the render registry follows the state of components in a loaded scene. The scene's
 * renderers, light and atmosphere are registered on creation; the test then removes some by
 * disabling, deactivating or destroying them, steps a frame and compares what is left.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Fact]
    public void Renderers_lights_and_atmosphere_are_listed_while_enabled_and_active()
    {
        using var h = new HeadlessHost();
        var rs = new List<MeshRenderer>();
        Light sun = null!;
        Atmosphere air = null!;
        h.LoadScene("s", (w, _) =>
        {
            for (int i = 0; i < 5; i++)
            {
                rs.Add(w.CreateObject($"r{i}").AddComponent<MeshRenderer>());
            }
            sun = w.CreateObject("sun").AddComponent<Light>();
            air = w.CreateObject("air").AddComponent<Atmosphere>();
        });
        var reg = h.Host.GetSystem<RenderRegistry>();
        Assert.Equal(5, reg.Renderers.Count);
        Assert.Same(sun, Assert.Single(reg.Lights));
        Assert.Same(air, reg.Atmosphere);

        rs[1].Enabled = false;
        rs[3].Object.SetActive(false);
        // Destruction takes effect during the frame, so the step below is needed before the lists
        // are compared.
        rs[0].Object.Destroy();
        sun.Enabled = false;
        air.Object.SetActive(false);
        h.Step();

        // Sorting by name keeps the check independent of the registry's order. Of r0 to r4, r2 and
        // r4 remain.
        Assert.Equal([rs[2], rs[4]], reg.Renderers.OrderBy(r => r.Name));
        Assert.Empty(reg.Lights);
        Assert.Null(reg.Atmosphere);

        // Enabling twice must register once: two remaining renderers plus this one make three.
        rs[1].Enabled = true;
        rs[1].Enabled = true;
        Assert.Equal(3, reg.Renderers.Count);
    }
}
