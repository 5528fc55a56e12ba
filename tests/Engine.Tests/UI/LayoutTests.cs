/*
 * Checks where UI elements end up on screen, in pixels with y growing downwards. The tests cover
 * the anchor, pivot and offset rules, the scaling of a canvas to the screen, the three layout
 * components, and an element's local position and scale. Each builds a UiScene, sets up its
 * elements, runs a layout by stepping the host or calling Layout, and only then reads ScreenRect.
 * Without a resolution change the canvas measures 1280 by 720, which the expected numbers rest on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Quality;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Position runs from the anchor to the pivot, and Size is added to the span between the
    /// anchors. Anchored and pivoted at the far corner, x = 1280 - 10 - 100 = 1170. Centred, x =
    /// 640 - 50 = 590. Stretched over the whole parent, the width is 1280 + 100 = 1380 and half of
    /// the extra 100 sticks out on the left, so x = -50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 1170f, 660f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -50f, -25f, 1380f, 770f)]
    public void Anchors_pivot_and_offsets_place_an_element_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        SceneObject o = ui.World.CreateObject("E", ui.Canvas.Transform);
        UiRect r = o.AddComponent<UiRect>();
        r.AnchorMin = new Vector2(minX, minY);
        r.AnchorMax = new Vector2(maxX, maxY);
        r.Pivot = new Vector2(pivotX, pivotY);
        r.Position = new Vector2(posX, posY);
        r.Size = new Vector2(100, 50);
        ui.Host.Step();
        Assert.Equal(new ScreenRect(x, y, w, h), r.ScreenRect);
    }

    /// <summary>
    /// The smaller of the two ratios wins. 640 x 720 gives 0.5 and 1, so 0.5; 1280 x 360 gives 1
    /// and 0.5, so 0.5 again. The expected rectangle is scaled from the top left, with no offset to
    /// centre the spare space.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 720, 0.5f)]
    [InlineData(1280, 360, 0.5f)]
    public void A_canvas_scales_uniformly_so_its_reference_size_fits_the_screen(int width, int height, float scale)
    {
        using var ui = new UiScene();
        ui.Host.Host.GetSystem<ScreenSystem>().SetResolution(width, height, false);
        SceneObject e = ui.Element("E", null, 100, 100, 200, 40);
        ui.Ui.Layout();
        Assert.Equal(scale, ui.Canvas.Scale);
        Assert.Equal(new ScreenRect(100 * scale, 100 * scale, 200 * scale, 40 * scale), e.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void A_vertical_panel_stacks_its_active_children_and_restacks_when_one_is_hidden()
    {
        using var ui = new UiScene();
        SceneObject panel = ui.Element("Panel", null, 100, 50, 300, 500);
        UiVerticalLayout layout = panel.AddComponent<UiVerticalLayout>();
        layout.Spacing = 10;
        layout.PaddingLeft = layout.PaddingTop = 5;
        layout.PaddingRight = 5;
        // The position of 999 and the width of 0 are there to be overruled: the layout sets both
        // and keeps only the height.
        SceneObject a = ui.Element("A", panel, 999, 999, 0, 40);
        SceneObject b = ui.Element("B", panel, 0, 0, 0, 60);
        SceneObject c = ui.Element("C", panel, 0, 0, 0, 20);
        ui.Host.Step();
        // The width is 300 - 5 - 5 = 290. The tops are 50 + 5 = 55, then 55 + 40 + 10 = 105, then
        // 105 + 60 + 10 = 175. Once B is hidden, C moves up to 105 and no gap is left.
        Assert.Equal(new ScreenRect(105, 55, 290, 40), a.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new ScreenRect(105, 105, 290, 60), b.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new ScreenRect(105, 175, 290, 20), c.GetComponent<UiRect>()!.ScreenRect);
        b.SetActive(false);
        ui.Host.Step();
        Assert.Equal(new ScreenRect(105, 105, 290, 20), c.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void A_horizontal_panel_lines_children_up_from_the_left()
    {
        using var ui = new UiScene();
        SceneObject panel = ui.Element("Panel", null, 0, 0, 500, 30);
        panel.AddComponent<UiHorizontalLayout>().Spacing = 4;
        SceneObject a = ui.Element("A", panel, 0, 0, 100, 0);
        SceneObject b = ui.Element("B", panel, 0, 0, 50, 0);
        ui.Host.Step();
        Assert.Equal(new ScreenRect(0, 0, 100, 30), a.GetComponent<UiRect>()!.ScreenRect);
        // A's width plus the spacing gives 100 + 4 = 104. The height of 0 is stretched to the
        // panel's 30.
        Assert.Equal(new ScreenRect(104, 0, 50, 30), b.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit()
    {
        using var ui = new UiScene();
        // Three cells need 3 * 100 + 2 * 10 = 320 of the 330 available, and a fourth would need
        // 430. So the third starts at 220 and the fourth opens a new row at 40 + 5 = 45. The
        // cells' own size of 1 by 1 is replaced.
        SceneObject panel = ui.Element("Panel", null, 0, 0, 330, 500);
        UiGridLayout grid = panel.AddComponent<UiGridLayout>();
        grid.CellSize = new Vector2(100, 40);
        grid.Spacing = new Vector2(10, 5);
        var cells = new List<UiRect>();
        for (int i = 0; i < 4; i++)
        {
            cells.Add(ui.Element("Cell" + i, panel, 0, 0, 1, 1).GetComponent<UiRect>()!);
        }
        ui.Host.Step();
        Assert.Equal(new ScreenRect(220, 0, 100, 40), cells[2].ScreenRect);
        Assert.Equal(new ScreenRect(0, 45, 100, 40), cells[3].ScreenRect);
    }

    [Fact]
    public void Local_position_and_scale_move_and_grow_an_element_about_its_pivot()
    {
        using var ui = new UiScene();
        SceneObject e = ui.Element("E", null, 100, 100, 200, 100);
        // A centred pivot puts the element's centre at (100, 100).
        e.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // The local position moves the centre to (50, 110). The scale makes the size 400 by 50
        // around that point, so the corner is at 50 - 200 = -150 and 110 - 25 = 85.
        e.Transform.LocalPosition = new Vector3(-50, 10, 0);
        e.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        ui.Host.Step();
        Assert.Equal(new ScreenRect(-150, 85, 400, 50), e.GetComponent<UiRect>()!.ScreenRect);
    }
}
