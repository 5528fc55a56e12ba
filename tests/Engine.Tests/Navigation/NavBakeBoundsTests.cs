using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Boxes whose sides fall on the bake's cell lines: the solid's columns and its triangles' columns agree.</summary>
public sealed class NavBakeBoundsTests
{
    [Theory]
    [InlineData(0f, -0.5f, 0f, 60f, 1f, 60f)] // a 60 m floor centred on the origin
    [InlineData(0f, -0.5f, 10f, 60f, 1f, 90f)] // a 60 × 90 m floor
    [InlineData(3f, 0f, -4.5f, 0.3f, 2f, 0.9f)] // a post a cell wide
    [InlineData(-7.2f, 1f, 2.1f, 14.4f, 2f, 4.2f)]
    public void A_box_on_cell_lines_bakes_and_its_top_is_walkable(float x, float y, float z, float sx, float sy, float sz)
    {
        var input = new NavBuildInput();
        input.AddBox(new Vector3(sx, sy, sz) * 0.5f, Matrix4x4.CreateTranslation(x, y, z));
        input.AddBox(new Vector3(30f, 0.5f, 30f), Matrix4x4.CreateTranslation(0f, -20f, 0f));
        NavSurface surface = NavBaker.Bake(input, new NavBakeSettings());
        if (sx > 2f && sz > 2f)
        {
            Assert.True(surface.IsOnSurface(new Vector3(x, y + sy * 0.5f, z)), "the box's top is not walkable");
        }
    }
}
