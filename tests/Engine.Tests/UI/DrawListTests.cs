/*
 * Checks what the UI hands over for drawing after a frame: rectangles in pixels, final colours,
 * texts and their order. Each test builds a small UiScene, steps the host and then reads
 * DrawCommands, or GuiLabels for text written from OnGui hooks, which is kept in a list of its
 * own. The last test runs a busier screen to show that repeated frames allocate no memory.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tests.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests
{
    private sealed class LabelWriter : Component
    {
        /// <summary>
        /// Lets a test silence the label while the component stays alive and its hook keeps
        /// running.
        /// </summary>
        public bool Write = true;

        protected override void OnGui()
        {
            if (Write)
            {
                Gui.Label(new ScreenRect(8, 700, 1272, 20), "camera");
            }
        }
    }

    [Fact]
    public void The_draw_list_holds_pixels_colours_with_group_alpha_texts_and_draw_order()
    {
        using var ui = new UiScene();
        SceneObject panel = ui.Element("Panel", null, 10, 20, 300, 200);
        panel.GetComponent<UiImage>()!.Colour = new Vector4(1, 0, 0, 0.8f);
        panel.AddComponent<UiCanvasGroup>().Alpha = 0.5f;
        SceneObject label = ui.Element("Label", panel, 5, 5, 100, 30, image: false);
        UiText text = label.AddComponent<UiText>();
        text.Text = "LEVEL: 3";
        text.FontSize = 20;
        text.Alignment = TextAlignment.Centre;
        ui.Host.Step();
        ReadOnlySpan<UiDrawCommand> draw = ui.Ui.DrawCommands;
        Assert.Equal(2, draw.Length);
        Assert.Equal(UiDrawKind.Image, draw[0].Kind);
        Assert.Equal(new ScreenRect(10, 20, 300, 200), draw[0].Rect);
        // The group's alpha multiplies the image's own: 0.8 * 0.5 = 0.4, with red, green and blue
        // untouched. The text below starts opaque and inherits the group from its parent, so it
        // ends at 0.5.
        Assert.Equal(new Vector4(1, 0, 0, 0.4f), draw[0].Colour);
        Assert.Equal(UiDrawKind.Text, draw[1].Kind);
        Assert.Equal("LEVEL: 3", draw[1].Text);
        // The child's offset adds to its parent's corner: 10 + 5 = 15 and 20 + 5 = 25.
        Assert.Equal(new ScreenRect(15, 25, 100, 30), draw[1].Rect);
        Assert.Equal(0.5f, draw[1].Colour.W);
        Assert.Equal(20f, draw[1].FontSize);
        Assert.Equal(TextAlignment.Centre, draw[1].Alignment);
    }

    [Fact]
    public void Animated_alpha_and_colour_reach_the_draw_list()
    {
        using var ui = new UiScene();
        SceneObject panel = ui.Element("Panel", null, 0, 0, 10, 10);
        // Both values are set through the animation interfaces, so this covers the route an
        // animation would write by. The result is 0.5 * 0.5 = 0.25.
        IAnimatableAlpha group = panel.AddComponent<UiCanvasGroup>();
        IAnimatableColour image = panel.GetComponent<UiImage>()!;
        group.Alpha = 0.5f;
        image.Colour = new Vector4(0, 1, 0, 0.5f);
        ui.Host.Step();
        Assert.Equal(new Vector4(0, 1, 0, 0.25f), ui.Ui.DrawCommands[0].Colour);
    }

    [Fact]
    public void Disabled_graphics_and_an_invisible_group_draw_nothing()
    {
        using var ui = new UiScene();
        SceneObject a = ui.Element("A", null, 0, 0, 10, 10);
        SceneObject b = ui.Element("B", null, 0, 0, 10, 10);
        a.GetComponent<UiImage>()!.Enabled = false;
        b.AddComponent<UiCanvasGroup>().Alpha = 0f;
        ui.Host.Step();
        // Both elements are left out of the list altogether; a fully transparent group does not
        // leave commands with alpha 0 behind.
        Assert.Equal(0, ui.Ui.DrawCommands.Length);
    }

    [Fact]
    public void Canvases_draw_in_sort_order()
    {
        using var ui = new UiScene();
        ui.Element("Low", null, 0, 0, 10, 10);
        UiCanvas top = ui.World.CreateObject("Top").AddComponent<UiCanvas>();
        // The canvas made later has the lower order, so it must come first in the list. Creation
        // order alone would give the opposite result. The widths 20 and 10 tell the two images
        // apart.
        top.SortOrder = -1;
        ui.Element("High", top.Object, 0, 0, 20, 20);
        ui.Host.Step();
        Assert.Equal(20f, ui.Ui.DrawCommands[0].Rect.Width);
        Assert.Equal(10f, ui.Ui.DrawCommands[1].Rect.Width);
    }

    [Fact]
    public void Gui_labels_come_from_gui_hooks_in_the_default_style_and_last_one_frame()
    {
        using var ui = new UiScene();
        LabelWriter writer = ui.World.CreateObject("W").AddComponent<LabelWriter>();
        ui.Host.Step();
        UiDrawCommand label = Assert.Single(ui.Ui.GuiLabels.ToArray());
        Assert.Equal("camera", label.Text);
        Assert.Equal(new ScreenRect(8, 700, 1272, 20), label.Rect);
        Assert.Equal(Vector4.One, label.Colour);
        Assert.Equal(14f, label.FontSize);
        Assert.Equal(TextAlignment.TopLeft, label.Alignment);
        Assert.True(label.Clip);
        // With the hook now silent, the next step must empty the list: labels have to be written
        // again each frame to stay.
        writer.Write = false;
        ui.Host.Step();
        Assert.Equal(0, ui.Ui.GuiLabels.Length);
        // Outside an OnGui hook the call is ignored without an exception, and no label is added.
        Gui.Label(new ScreenRect(0, 0, 10, 10), "outside a hook");
        Assert.Equal(0, ui.Ui.GuiLabels.Length);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var ui = new UiScene();
        SceneObject panel = ui.Element("Panel", null, 0, 0, 600, 600);
        panel.AddComponent<UiVerticalLayout>();
        for (int i = 0; i < 30; i++)
        {
            SceneObject b = ui.Element("B" + i, panel, 0, 0, 0, 18);
            b.AddComponent<UiButton>();
            ui.Element("T", b, 0, 0, 100, 18, image: false).AddComponent<UiText>().Text = "x";
        }
        ui.World.CreateObject("W").AddComponent<LabelWriter>();
        // The pointer rests inside the panel, so the measured frames include pointer handling over
        // real elements.
        ui.PointAt(50, 50);
        // These frames come first so that one-time costs, such as growing lists and compiling
        // methods, are paid before the count begins.
        for (int i = 0; i < 60; i++)
        {
            ui.Host.Step();
            _ = ui.Ui.DrawCommands.Length;
        }
        Assert.Equal(0, Allocations.Least(600, _ =>
        {
            ui.Host.Step();
            // Reading the list is part of the measured work, so an allocation made on access would
            // count as well.
            _ = ui.Ui.DrawCommands.Length;
        }));
    }
}
