/*
 * Checks the water animation, which steps a counter through a list of textures and shows the
 * current one on the renderer's own material. Start builds a renderer with a shared material and
 * four colour and normal textures at 2 steps a second. The tests run 0.25 s frames, so a step
 * takes two of them, and read the counter after normal play, a pause or a deactivation.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Level;

namespace Game.Tests.Level;

public sealed class WaterAnim2Tests
{
    private static Texture Tex(string name) => Texture.FromPixels(name, 1, 1, [0, 0, 255, 255]);

    private static (GameTestHost Host, WaterAnim2 Water, MeshRenderer Renderer, Material Shared) Start()
    {
        var h = new GameTestHost();
        WaterAnim2 water = null!;
        MeshRenderer r = null!;
        // The shared material is returned to the tests so that they can prove the animation leaves
        // it untouched.
        var shared = new Material();
        h.Load("water", (w, _) =>
        {
            SceneObject o = w.CreateObject("water");
            r = o.AddComponent<MeshRenderer>();
            r.Material = shared;
            water = o.AddComponent<WaterAnim2>();
            water.Textures = [Tex("w0"), Tex("w1"), Tex("w2"), Tex("w3")];
            water.NormalTextures = [Tex("n0"), Tex("n1"), Tex("n2"), Tex("n3")];
            water.NormalMapOn = true;
            water.fps = 2;
        });
        return (h, water, r, shared);
    }

    [Fact]
    public void Frames_run_0_1_2_3_0_with_the_first_step_at_once_on_the_own_material()
    {
        var (h, water, r, shared) = Start();
        using (h)
        {
            var seen = new List<int> { water.counter };
            // Steps come every second frame (fps 2, frames of 0.25 s) in the routine pass after the frame hooks,
            // so each check looks one frame after a step, when the frame hook has shown it.
            for (int i = 0; i < 5; i++)
            {
                // The checks fall on frames 1, 4, 6, 8 and 10. The single longer wait of 3 moves
                // them to the frame after a step.
                h.Step(i == 0 ? 1 : i == 1 ? 3 : 2, 0.25f);
                seen.Add(water.counter);
                Assert.Same(water.Textures[water.counter], r.OwnMaterial.MainTexture);
                Assert.Same(water.NormalTextures[water.counter], r.OwnMaterial.GetTexture("_BumpMap"));
            }
            Assert.Equal([0, 1, 2, 3, 0, 1], seen);
            Assert.Null(shared.MainTexture);
        }
    }

    [Fact]
    public void A_paused_game_freezes_the_water_and_play_resumes_it()
    {
        var (h, water, _, _) = Start();
        using (h)
        {
            h.Step(3, 0.25f);
            int frozen = water.counter;
            h.Host.Time.TimeScale = 0f;
            // Unpaused, 20 frames would make 10 steps and leave the counter two places further on,
            // so a missing pause cannot hide behind the wrap at 4.
            h.Step(20, 0.25f);
            Assert.Equal(frozen, water.counter);
            h.Host.Time.TimeScale = 1f;
            h.Step(2, 0.25f);
            // Two frames make 0.5 s, exactly one step; the remainder by 4 covers a wrap from 3 to
            // 0.
            Assert.Equal((frozen + 1) % 4, water.counter);
        }
    }

    [Fact]
    public void Deactivating_the_water_stops_the_animation_for_good()
    {
        var (h, water, _, _) = Start();
        using (h)
        {
            h.Step(1, 0.25f);
            water.Object.SetActive(false);
            water.Object.SetActive(true);
            h.Step(10, 0.25f);
            // Ten frames would have made five steps. The counter stays at 1 because switching the
            // object on again does not restart the animation.
            Assert.Equal(1, water.counter);
        }
    }
}
